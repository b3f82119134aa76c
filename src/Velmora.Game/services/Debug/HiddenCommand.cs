using Velmora.Engine;

namespace Tavrik;

/// <summary>
/// An invisible tap code over the whole screen: the screen is a 3 × 3 grid of digits, 1 at the bottom
/// left to 9 at the top right; the last taps form a word that slides along, and when it spells the
/// password <see cref="onMatch"/> runs. It only watches: it reports no hits, so every tap still
/// reaches what lies under it. An empty password can never match.
/// </summary>
public sealed class HiddenCommand : Raycaster
{
    private const string NeverMatches = "         ";

    public Camera? camera;
    public string password = string.Empty;
    public Action? onMatch;

    private string word = string.Empty;
    private bool down;

    /// <summary>The last taps, oldest first; spaces until enough taps came.</summary>
    public string Word => word;

    public Camera? EventCamera => camera ?? Camera.Main;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var eligible = eventData.EligibleForClick;
        var began = eligible && !down;
        down = eligible;
        if (!began)
        {
            return;
        }

        var position = eventData.Position;
        var column = (int)MathF.Floor(position.X * 3f / Screen.Width);
        var row = (int)MathF.Floor(position.Y * 3f / Screen.Height);
        if (column is < 0 or > 2 || row is < 0 or > 2)
        {
            return;
        }

        var digit = (char)('1' + column + 3 * row);
        word = word[1..] + digit;
        if (word == password)
        {
            onMatch?.Invoke();
        }
    }

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(password))
        {
            password = NeverMatches;
        }

        word = new string(' ', password.Length);
    }
}
