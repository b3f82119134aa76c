using System.Globalization;
using Velmora.Engine;

namespace Utilities;

/// <summary>Writes a slider's value into a text label once per physics step.</summary>
public sealed class SliderValueVisibility : Component
{
    internal Slider? _slider;
    internal Text? _text;

    public float SliderValue => _slider?.Value ?? 0f;

    /// <summary>Sets what a scene would: the slider read and the label written.</summary>
    public void Configure(Slider slider, Text text)
    {
        _slider = slider;
        _text = text;
    }

    protected override void FixedUpdate()
    {
        if (_slider is not null && _text is not null)
        {
            _text.Value = _slider.Value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
