/*
 * Checks a sea object that follows a target along z and fades between base colours. The fixture
 * places the target, instantiates the sea from a template and exposes the instance's renderer.
 * Colour tests call SetBaseColor, let time pass through the host and read the rate and colours
 * from the renderer's property block. A rate of 0 marks the start of a fade and 1 its end.
 */
using System.Numerics;
using Utilities;
using Velmora.Engine;

namespace Velmora.Game.Tests.camerakit;

public class PolygonSeaControllerTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly PolygonSeaController Sea;
        public readonly MeshRenderer Renderer;
        public readonly Transform Target;

        public Fixture()
        {
            Target = new GameObject("Player").Transform;
            // The target is placed before the sea is instantiated because their distance at that
            // time becomes the offset to keep.
            Target.Position = new Vector3(1f, 0f, 2f);
            var template = new Template("Sea", root =>
            {
                root.Transform.Position = new Vector3(5f, -1f, 10f);
                var renderer = root.AddComponent<MeshRenderer>();
                var sea = root.AddComponent<PolygonSeaController>();
                sea._seaRenderer = renderer;
                sea._offsetTarget = Target;
                sea._transitionDuration = 1f;
            });
            var go = template.Instantiate();
            // Components are taken from the instance, since those handled in the lambda belong to
            // the template's root.
            Sea = go.GetComponent<PolygonSeaController>()!;
            Renderer = go.GetComponent<MeshRenderer>()!;
        }

        public float Rate => Renderer.PropertyBlock.GetFloat(PolygonSeaController.TransitionRateProperty);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void FollowsTheTargetAlongZOnly()
    {
        using var f = new Fixture();
        f.Target.Position = new Vector3(30f, 7f, 12f);
        f.Host.RunFrames(2);
        // The offset in z is 10 - 2 = 8, so a target at 12 puts the sea at 20, while x and y keep
        // their template values. The offset must therefore be taken before the first frame, as the
        // target has already moved by then.
        Assert.Equal(new Vector3(5f, -1f, 20f), f.Sea.Transform.Position);
    }

    [Fact]
    public void FirstColourShowsAtOnceAndLaterOnesFade()
    {
        using var f = new Fixture();
        var blue = new Color(0f, 0.3f, 0.8f);
        var green = new Color(0.1f, 0.7f, 0.4f);
        f.Sea.SetBaseColor(blue);
        Assert.Equal(1f, f.Rate);
        Assert.Equal(blue, f.Renderer.PropertyBlock.GetColor(PolygonSeaController.BaseColorProperty));

        f.Sea.SetBaseColor(green);
        Assert.Equal(0f, f.Rate);
        Assert.Equal(blue, f.Renderer.PropertyBlock.GetColor(PolygonSeaController.BeforeBaseColorProperty));
        f.Host.RunSeconds(0.5f);
        Assert.InRange(f.Rate, 0.4f, 0.6f);
        // This brings the total to 1.1 s, past the duration of 1 s, and the rate must stop at
        // exactly 1.
        f.Host.RunSeconds(0.6f);
        Assert.Equal(1f, f.Rate);
    }

    [Fact]
    public void ASecondQuickCallRestartsTheFadeFromTheFirstCallsColour()
    {
        using var f = new Fixture();
        var a = new Color(1f, 0f, 0f);
        var b = new Color(0f, 1f, 0f);
        var c = new Color(0f, 0f, 1f);
        f.Sea.SetBaseColor(a);
        f.Sea.SetBaseColor(b);
        f.Host.RunSeconds(0.5f);
        f.Sea.SetBaseColor(c);

        Assert.Equal(0f, f.Rate);
        // The new fade starts from the full second colour, not from the half-way mix of the first
        // two.
        Assert.Equal(b, f.Renderer.PropertyBlock.GetColor(PolygonSeaController.BeforeBaseColorProperty));
        Assert.Equal(c, f.Renderer.PropertyBlock.GetColor(PolygonSeaController.BaseColorProperty));
        f.Host.RunSeconds(0.5f);
        // The interrupted fade would have reached 1 by now, so a middle value shows that only the
        // new one drives the rate.
        Assert.InRange(f.Rate, 0.4f, 0.6f);
    }
}
