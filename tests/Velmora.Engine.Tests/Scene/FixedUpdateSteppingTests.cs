/*
 * Checks which components get FixedUpdate, and in what order, when stepping is switched off and on
 * between frames, during a pass or while a component is disabled. ThreeSteppers builds a host and
 * three components that write their labels into one shared journal, so the journal shows the call
 * order across all three. The tests flip Steps or Enabled, run frames and compare the whole
 * journal. The caller owns the returned host and has to dispose it.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Scene;

public class FixedUpdateSteppingTests
{
    private sealed class Stepper : Component
    {
        public List<string> Journal { get; set; } = new();
        public string Label { get; set; } = "s";
        public Stepper? Wakes { get; set; }

        public bool Steps
        {
            get => StepsFixedUpdate;
            set => StepsFixedUpdate = value;
        }

        protected internal override void FixedUpdate()
        {
            Journal.Add(Label);
            if (Wakes is { } other)
            {
                other.Steps = true;
                // Cleared so that the waking happens once; the next pass finds nothing to wake.
                Wakes = null;
            }
        }
    }

    private static (HeadlessHost Host, List<string> Journal, Stepper[] Steppers) ThreeSteppers()
    {
        var host = new HeadlessHost { FrameTime = 0.02f };
        var journal = new List<string>();
        var steppers = new[] { "a", "b", "c" }.Select(label =>
        {
            var stepper = new GameObject(label).AddComponent<Stepper>();
            stepper.Journal = journal;
            stepper.Label = label;
            return stepper;
        }).ToArray();

        // This frame gets start-up over with, and its entries are cleared so that a test's journal
        // begins at its own first frame.
        host.RunFrame();
        journal.Clear();
        return (host, journal, steppers);
    }

    [Fact]
    public void A_component_that_stops_stepping_is_passed_over_until_it_steps_again()
    {
        var (host, journal, s) = ThreeSteppers();
        using var _ = host;

        s[1].Steps = false;
        host.RunFrames(2);
        s[1].Steps = true;
        host.RunFrame();

        Assert.Equal(new[] { "a", "c", "a", "c", "a", "b", "c" }, journal);
    }

    // Turned on during the pass, it runs in that pass when it comes after the one running now, as it
    // would had it never stopped, and from the next pass otherwise.
    [Theory]
    [InlineData(0, new[] { "a", "b", "c", "a", "b", "c" })]
    [InlineData(2, new[] { "a", "c", "a", "b", "c" })]
    public void Turned_on_during_the_pass_it_keeps_its_place_in_the_order(int waker, string[] expected)
    {
        var (host, journal, s) = ThreeSteppers();
        using var _ = host;
        s[1].Steps = false;
        host.RunFrame();
        journal.Clear();

        s[waker].Wakes = s[1];
        host.RunFrames(2);

        Assert.Equal(expected, journal);
    }

    [Fact]
    public void Stepping_is_kept_while_the_component_is_switched_off()
    {
        var (host, journal, s) = ThreeSteppers();
        using var _ = host;

        // b is turned off before it is disabled and enabled, c between the two; neither steps
        // afterwards, so the first frame adds just a. Turning b on while it is disabled also
        // lasts, so the second frame adds a and b.
        s[1].Steps = false;
        s[1].Enabled = false;
        s[1].Enabled = true;
        s[2].Enabled = false;
        s[2].Steps = false;
        s[2].Enabled = true;
        host.RunFrame();
        s[1].Enabled = false;
        s[1].Steps = true;
        s[1].Enabled = true;
        host.RunFrame();

        Assert.Equal(new[] { "a", "a", "b" }, journal);
    }
}
