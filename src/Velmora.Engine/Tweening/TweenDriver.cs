/*
 * Holds the tweens of one scene and steps them in the order they were added. Tweens added during a
 * pass collect in a second list, which joins the main one after ended tweens are removed.
 */
namespace Velmora.Engine;

/// <summary>The scene object that advances a scene's tweens once per frame.</summary>
internal sealed class TweenDriver : Component
{
    public const string ObjectName = "[Tweens]";

    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _added = new();
    private bool _advancing;

    public int Count => _tweens.Count + _added.Count;

    public void Add(Tween tween) => (_advancing ? _added : _tweens).Add(tween);

    protected internal override void Update()
    {
        var scaled = Time.DeltaTime;
        var unscaled = Time.UnscaledDeltaTime;
        _advancing = true;
        try
        {
            // A completion handler may start new tweens: they wait for the next frame.
            for (var i = 0; i < _tweens.Count; i++)
            {
                var tween = _tweens[i];
                try
                {
                    tween.Advance(tween.Unscaled ? unscaled : scaled);
                }
                catch (Exception exception) when (exception is not ContentException)
                {
                    // A throwing setter would throw again next frame, so its tween is killed. If a
                    // completion handler threw, the tween is already complete and this does
                    // nothing.
                    tween.Kill();
                    Log.Exception(exception);
                }
            }
        }
        finally
        {
            // Also reset when a ContentException escapes, so later Add calls reach the main list
            // again.
            _advancing = false;
        }

        _tweens.RemoveAll(static t => !t.IsActive);
        _tweens.AddRange(_added);
        _added.Clear();
    }
}
