/*
 * Taps cells of a three by three grid over the screen and counts how often HiddenCommand
 * recognises its password. The scripted pointer feeds the event system, Build makes the command
 * with a callback that raises the counter, and Tap clicks a cell and runs the frames needed to
 * process it. The command keeps the latest taps in Word, which tests read to see what was counted.
 */
using System.Numerics;
using Tavrik;
using Velmora.Engine;

namespace Velmora.Game.Tests.Services.Debug;

public sealed class HiddenCommandTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScriptedPointer _pointer = new();
    private int _matches;

    public HiddenCommandTests()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>().PointerSource = _pointer;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Only the latest taps count, as many as the password is long: 15159 ends in 159 and matches.
    /// A match does not clear them, so 111 contains 11 twice. An empty password matches nothing,
    /// whatever is tapped.
    /// </summary>
    public static TheoryData<string, string, int> Codes => new()
    {
        // password, tapped cells, matches
        { "159", "159", 1 },
        { "159", "3159", 1 },
        { "159", "15159", 1 },
        { "159", "951", 0 },
        { "159", "159159", 2 },
        { "11", "111", 2 },
        { "", "123456789", 0 },
        { "", "", 0 },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void The_last_taps_slide_along_and_match_the_password(string password, string taps, int matches)
    {
        var command = Build(password);

        foreach (var cell in taps)
        {
            Tap(cell - '0');
        }

        Assert.Equal(matches, _matches);
        // Word has a fixed length from the start, that of the password or 9 for an empty one, and
        // is filled up with spaces.
        Assert.Equal(string.IsNullOrEmpty(password) ? 9 : password.Length, command.Word.Length);
    }

    [Fact]
    public void A_held_press_counts_once_and_a_press_off_the_screen_not_at_all()
    {
        var command = Build("55");

        _pointer.Press(Cell(5));
        // If a held press counted again on later frames, the password 55 would already match here.
        _host.RunFrames(20);
        _pointer.Release();
        _host.RunFrames(2);
        Assert.Equal(0, _matches);
        Assert.Equal(" 5", command.Word);

        _pointer.Press(new Vector2(-10f, 100f));
        _host.RunFrames(2);
        _pointer.Release();
        _host.RunFrames(2);
        // The press off the screen left the first 5 in place, so this tap completes 55. Had it
        // been recorded as a cell, there would be no match.
        Tap(5);

        Assert.Equal(1, _matches);
    }

    [Fact]
    public void It_reports_no_hits_so_taps_reach_what_lies_under_it()
    {
        Build("1");
        var hits = new List<RaycastResult>();

        EventSystem.Current!.RaycastAll(Cell(1), hits);

        Assert.Empty(hits);
    }

    private HiddenCommand Build(string password)
    {
        // The scope stays open until the method returns, so the password and the callback are set
        // before it closes.
        using var _ = _host.Scene.BeginConstruction();
        var command = new GameObject("HiddenCommand").AddComponent<HiddenCommand>();
        command.password = password;
        command.onMatch = () => _matches++;
        return command;
    }

    /// <summary>The centre of a cell: 1 bottom left, 3 bottom right, 9 top right.</summary>
    private static Vector2 Cell(int digit)
    {
        // Digit 6 has index 5: column 5 % 3 = 2 and row 5 / 3 = 1, so the point lies at 2.5 thirds
        // of the width and 1.5 thirds of the height.
        var index = digit - 1;
        return new Vector2((index % 3 + 0.5f) * Screen.Width / 3f, (index / 3 + 0.5f) * Screen.Height / 3f);
    }

    private void Tap(int digit)
    {
        _pointer.Click(Cell(digit));
        _host.RunFrames(3);
    }
}
