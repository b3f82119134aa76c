using System.Numerics;
using Velmora.App.Playtest;
using Velmora.Engine;

namespace Velmora.App.Tests.Playtest;

public sealed class HumanPlayerTests : IDisposable
{
    private static readonly Vector2 Screen = new(1280f, 720f);
    private static readonly Vector2 Fighter = new(600f, 300f);
    private static readonly Vector2 Enemy = new(900f, 420f);

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>The pointer as the game reads it, frame by frame, while the player watches <paramref name="sight"/>.</summary>
    private List<(bool Down, bool Pressed, bool Released, Vector2 Position)> Play(int seed, int frames, Func<int, Sight> sight, HumanStyle? style = null)
    {
        var player = new HumanPlayer(new ScriptedInput(_host.Loop), seed, _host.FrameTime, style);
        var input = InputState.Of(_host.Scene);
        var seen = new List<(bool, bool, bool, Vector2)>();
        for (var frame = 0; frame < frames; frame++)
        {
            player.Frame(sight(frame));
            _host.RunFrame();
            seen.Add((input.GetButton(0), input.GetButtonDown(0), input.GetButtonUp(0), input.MousePosition));
        }

        return seen;
    }

    private static Sight Fight(int _) => new(true, Fighter, [Enemy], Screen);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void It_presses_near_its_fighter_after_a_human_delay_and_drags_toward_the_enemy(int seed)
    {
        var seen = Play(seed, 600, Fight);

        var presses = Enumerable.Range(0, seen.Count).Where(i => seen[i].Pressed).ToList();
        var releases = Enumerable.Range(0, seen.Count).Where(i => seen[i].Released).ToList();
        Assert.InRange(presses.Count, 3, 12);
        // Seen at the first frame, acted on 0.2–0.4 s later (one frame to see, then the reaction).
        Assert.InRange(presses[0], 12, 26);
        // The last drag may still be held when the frames run out.
        foreach (var press in presses.Where(p => releases.Any(r => r > p)))
        {
            Assert.InRange(Vector2.Distance(seen[press].Position, Fighter), 0f, 0.04f * Screen.Y + 0.5f);
            var release = releases.First(r => r > press);
            // Held from the press to the release.
            Assert.All(seen[press..release], s => Assert.True(s.Down));
            var drag = seen[release].Position - seen[press].Position;
            var toward = Enemy - Fighter;
            var angle = MathF.Acos(Vector2.Dot(Vector2.Normalize(drag), Vector2.Normalize(toward))) * MathX.Rad2Deg;
            Assert.InRange(angle, 0f, 36f + 6f); // three spreads, and the scatter of the press
            Assert.InRange(drag.Length(), 0.2f * 0.7f * Screen.Y - 1f, 0.2f * 1.3f * Screen.Y + 1f);
            // Held half a second at least, and the drag out is quick.
            Assert.InRange(release - press, 30, 12 + 85 + 2);
        }
    }

    [Fact]
    public void It_lets_go_as_soon_as_the_fight_stops_and_never_presses_while_it_is_off()
    {
        var seen = Play(7, 400, Fight);
        var firstPress = seen.FindIndex(s => s.Pressed);

        // Play again with the same seed, stopping the fight while the finger is down.
        using var again = new HeadlessHost();
        var stopAt = firstPress + 10;
        var player = new HumanPlayer(new ScriptedInput(again.Loop), 7, again.FrameTime);
        var input = InputState.Of(again.Scene);
        var downs = new List<bool>();
        for (var frame = 0; frame < 400; frame++)
        {
            player.Frame(frame < stopAt ? Fight(frame) : Sight.Nothing(Screen));
            again.RunFrame();
            downs.Add(input.GetButton(0));
        }

        Assert.True(downs[stopAt - 1]);
        Assert.False(downs[stopAt]);
        Assert.DoesNotContain(true, downs[stopAt..]);
        Assert.True(seen[stopAt - 1].Down);
    }

    [Fact]
    public void The_same_seed_plays_the_same_and_another_seed_differently()
    {
        var a = Play(11, 500, Fight);
        using var other = new HeadlessHost();
        var playerB = new HumanPlayer(new ScriptedInput(other.Loop), 11, other.FrameTime);
        var input = InputState.Of(other.Scene);
        var b = new List<(bool, bool, bool, Vector2)>();
        for (var frame = 0; frame < 500; frame++)
        {
            playerB.Frame(Fight(frame));
            other.RunFrame();
            b.Add((input.GetButton(0), input.GetButtonDown(0), input.GetButtonUp(0), input.MousePosition));
        }

        Assert.Equal(a, b);
        Assert.NotEqual(a, Play(12, 500, Fight));
    }

    [Fact]
    public void With_several_enemies_it_mostly_goes_for_the_nearest()
    {
        var far = new Vector2(100f, 650f);
        var seen = Play(5, 3000, _ => new Sight(true, Fighter, [far, Enemy], Screen));
        var presses = Enumerable.Range(0, seen.Count).Where(i => seen[i].Pressed).ToList();
        var towardNear = 0;
        foreach (var press in presses)
        {
            var release = seen.FindIndex(press, s => s.Released);
            var drag = Vector2.Normalize(seen[release].Position - seen[press].Position);
            towardNear += Vector2.Dot(drag, Vector2.Normalize(Enemy - Fighter)) > Vector2.Dot(drag, Vector2.Normalize(far - Fighter)) ? 1 : 0;
        }

        Assert.True(presses.Count >= 20, $"{presses.Count} drags");
        Assert.InRange((double)towardNear / presses.Count, 0.7d, 0.98d);
    }
}
