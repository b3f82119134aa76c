/*
 * Checks two small screen elements: the `Instruction` finger that slides from `start` to `end` in
 * a loop, and the `LevelComplete` banner. The finger moves only through `ManualUpdate`, so a test
 * sets the time directly and needs no frames. Position and opacity come from the same eased
 * progress.
 */
using System.Numerics;
using Tavrik;
using Velmora.Engine;

namespace Velmora.Game.Tests.Services.ServiceScreens;

public sealed class InstructionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With a duration of 1 s the progress is 1 - (1 - t)², and opacity is what remains of it. At
    /// 0.5 s that is 0.75, so x is 75 and opacity 0.25. 2.25 s wraps to t = 0.25: progress 0.4375,
    /// x 43.75, opacity 0.5625.
    /// </summary>
    public static TheoryData<float, float, float> Steps => new()
    {
        // seconds after show, x of the finger, opacity
        { 0f, 0f, 1f },
        { 0.5f, 75f, 0.25f },
        { 1.5f, 75f, 0.25f },
        { 2.25f, 43.75f, 0.5625f },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_finger_slides_eases_out_fades_and_starts_over(float seconds, float x, float opacity)
    {
        var (instruction, finger) = Build();

        instruction.Show();
        instruction.ManualUpdate(seconds);

        Assert.Equal(x, finger.RectTransform.AnchoredPosition.X, 3);
        Assert.Equal(20f, finger.RectTransform.AnchoredPosition.Y, 3);
        Assert.Equal(opacity, finger.Color.A, 3);
    }

    [Fact]
    public void A_hidden_finger_does_not_move_and_showing_starts_it_over()
    {
        var (instruction, finger) = Build();
        instruction.Show();
        instruction.ManualUpdate(0.5f);
        instruction.Hide();
        instruction.ManualUpdate(0.25f);

        Assert.False(instruction.Visible);
        // The update while hidden is ignored; otherwise the finger would be at t = 0.75, x =
        // 93.75.
        Assert.Equal(75f, finger.RectTransform.AnchoredPosition.X, 3);

        instruction.Show();
        Assert.Equal(0f, finger.RectTransform.AnchoredPosition.X, 3);
    }

    [Fact]
    public void The_level_complete_banner_starts_hidden()
    {
        Image image;
        LevelComplete complete;
        // The banner's start-up code needs `image`, so the field is assigned before the
        // construction scope closes. The banner is already hidden then, without a frame being run.
        using (_host.Scene.BeginConstruction())
        {
            var banner = new GameObject("Banner");
            image = banner.AddComponent<Image>();
            complete = banner.AddComponent<LevelComplete>();
            complete.image = image;
        }

        Assert.False(image.Enabled);
        complete.Show();
        Assert.True(image.Enabled);
        complete.Hide();
        Assert.False(image.Enabled);
    }

    /// <summary>
    /// Start and end share y = 20, so only x changes, and a distance of 100 lets x be read as a
    /// percentage of the way.
    /// </summary>
    private static (Instruction, Image) Build()
    {
        var root = new GameObject("Instruction");
        var finger = new GameObject("Finger", root.Transform).AddComponent<Image>();
        var instruction = root.AddComponent<Instruction>();
        instruction.root = root;
        instruction.fingerImage = finger;
        instruction.start = new Vector2(0f, 20f);
        instruction.end = new Vector2(100f, 20f);
        instruction.moveDuration = 1f;
        return (instruction, finger);
    }
}
