/*
 * Shows and hides the banner image through SetShown, which Awake, Show and Hide share; with no
 * image assigned they do nothing.
 */
using Velmora.Engine;

namespace Tavrik;

/// <summary>The "level complete" banner: hidden until shown.</summary>
public sealed class LevelComplete : Component
{
    public Image? image;

    public void Show() => SetShown(true);

    public void Hide() => SetShown(false);

    protected override void Awake() => SetShown(false);

    private void SetShown(bool shown)
    {
        if (image is not null)
        {
            image.Enabled = shown;
        }
    }
}
