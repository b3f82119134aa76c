/*
 * Adds level and save-data buttons to the base menu and builds the whole widget tree in code.
 * CreateTemplate's callback creates the widgets and stores them in the menu's fields; ManualStart,
 * called afterwards, attaches the handlers to them. Each game button acts through main and then
 * hides the menu. With a null main the level buttons only close it.
 */
using System.Numerics;
using Tavrik;
using Velmora.Engine;

namespace Game;

/// <summary>
/// The game's debug menu: the kit's rows (test groups, versions, resolution, FPS view, ad debugger)
/// plus what a developer needs while playing: next level, retry, delete the save data.
/// </summary>
public sealed class GameDebugMenu : DebugMenuBase
{
    /// <summary>
    /// Typed on HiddenCommand's 3 x 3 tap grid, where a digit is 1 + column + 3 * row counted from
    /// the bottom left: the top left cell gives 1 + 0 + 3 * 2 = 7. Only the characters 1 to 9 can
    /// be tapped, so any other character here would make the menu unreachable by taps.
    /// </summary>
    public const string HiddenPassword = "7931";

    public Main? main;
    public Button? nextLevelButton;
    public Button? retryButton;
    public Button? deleteSaveDataButton;

    public override void ManualStart(Tavrik.HyperCasual.SystemService systemService)
    {
        // The base call stores the service, wires the shared rows and leaves the menu hidden; an
        // override that drops it loses all three.
        base.ManualStart(systemService);
        nextLevelButton?.OnClick.AddListener(OnClickNextLevel);
        retryButton?.OnClick.AddListener(OnClickRetry);
        deleteSaveDataButton?.OnClick.AddListener(OnClickDeleteSaveData);
    }

    public void OnClickNextLevel()
    {
        main?.OnClickNextLevelButton();
        Hide();
    }

    public void OnClickRetry()
    {
        main?.OnClickRetryLevelButton();
        Hide();
    }

    /// <summary>Forgets the stored progress and starts over from the first level.</summary>
    public void OnClickDeleteSaveData()
    {
        Log.Message("[GameDebugMenu] delete save data");
        Velmora.SaveData.Delete();
        if (main is not null)
        {
            // The index goes back to the initial level before the retry, so that the restart is
            // asked for with the reset index and not the level in play. Without main only the
            // stored data is deleted.
            main.LevelManager.SetLevelIndex(main.LevelManager.InitialLevelIndex);
            main.OnClickRetryLevelButton();
        }

        Hide();
    }

    /// <summary>
    /// The callback only builds and assigns. A button created here but not stored in its field is
    /// drawn, yet ManualStart cannot attach its handler.
    /// </summary>
    public static Template CreateTemplate(Main? main) => new("DebugMenu", root =>
    {
        var rect = KitUI.Root(root);
        var menu = root.AddComponent<GameDebugMenu>();
        menu.main = main;
        // Show and Hide switch this child, not the root, so the object that carries the menu
        // component is not deactivated with the widgets.
        var visible = UIBuilder.Stretched(rect.Transform, "Visible");
        menu.visibleRoot = visible.GameObject;
        // Lies under the visible root, so the dimming and the blocking of taps end when the menu
        // hides.
        KitUI.BlackScreen(visible.Transform, new Color(0f, 0f, 0f, 0.5f));

        var panel = KitUI.Panel(visible.Transform, "Panel", new Vector2(820f, 640f));
        var p = panel.Transform;
        KitUI.Label(p, "Title", "DEBUG", new Vector2(0f, 285f), new Vector2(400f, 50f), 40f, KitUI.Ink);

        KitUI.Label(p, "TestGroupsHeader", "Test groups", new Vector2(-170f, 232f), new Vector2(440f, 30f), 24f, KitUI.Muted, TextAnchor.MiddleLeft);
        // Must hold TestGroupLines rows: 170 units for 6 lines leaves about 28 each at font size
        // 18. Raise the height along with that count.
        menu.testGroupText = KitUI.Label(p, "TestGroups", string.Empty, new Vector2(-170f, 125f), new Vector2(440f, 170f), 18f, KitUI.Ink, TextAnchor.UpperLeft);

        KitUI.Label(p, "VersionsHeader", "Versions", new Vector2(225f, 232f), new Vector2(320f, 30f), 24f, KitUI.Muted, TextAnchor.MiddleLeft);
        menu.versionsText = KitUI.Label(p, "Versions", string.Empty, new Vector2(225f, 165f), new Vector2(320f, 90f), 20f, KitUI.Ink, TextAnchor.UpperLeft);
        KitUI.Label(p, "ResolutionHeader", "Resolution", new Vector2(225f, 90f), new Vector2(320f, 30f), 24f, KitUI.Muted, TextAnchor.MiddleLeft);
        menu.resolutionText = KitUI.Label(p, "Resolution", string.Empty, new Vector2(225f, 55f), new Vector2(320f, 30f), 20f, KitUI.Ink, TextAnchor.MiddleLeft);

        // One size for the six controls below. Columns at -190 and 190 are 380 apart, leaving a 20
        // unit gap between widths of 360; rows 90 apart leave the same gap between heights of 70.
        var size = new Vector2(360f, 70f);
        menu.fpsToggle = FpsToggle(p, new Vector2(-190f, -45f), size);
        menu.mediationDebuggerButton = KitUI.Button(p, "MediationDebuggerButton", "AD DEBUGGER", new Vector2(190f, -45f), size, KitUI.Muted, 28f);
        menu.nextLevelButton = KitUI.Button(p, "NextLevelButton", "NEXT LEVEL", new Vector2(-190f, -135f), size, KitUI.Accent, 28f);
        menu.retryButton = KitUI.Button(p, "RetryButton", "RETRY", new Vector2(190f, -135f), size, KitUI.Accent, 28f);
        menu.deleteSaveDataButton = KitUI.Button(p, "DeleteSaveDataButton", "DELETE SAVE DATA", new Vector2(-190f, -225f), size, Color.FromBytes(214, 64, 69), 26f);
        menu.closeButton = KitUI.Button(p, "CloseButton", "CLOSE", new Vector2(190f, -225f), size, KitUI.Ink, 28f);
    });

    /// <summary>
    /// Builds the switch by hand from a background, a box, a check mark and a label; the base class
    /// sets its state and listener in ManualStart.
    /// </summary>
    private static Toggle FpsToggle(Transform parent, Vector2 position, Vector2 size)
    {
        var rect = UIBuilder.Element(parent, "FpsToggle", new Vector2(0.5f, 0.5f), position, size);
        var background = UIBuilder.Image(rect, KitUI.Muted, ImageShape.RoundedRectangle, 4f, KitUI.Ink);
        var toggle = rect.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        var box = UIBuilder.Element(rect.Transform, "Box", new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(44f, 44f));
        // The box and the mark are no raycast targets, so a tap on them falls through to the
        // background, which is the toggle's target graphic.
        UIBuilder.Image(box, Color.White, ImageShape.RoundedRectangle, 3f, KitUI.Ink).RaycastTarget = false;
        var check = UIBuilder.Element(box.Transform, "Checkmark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34f, 34f));
        var mark = UIBuilder.Image(check, KitUI.Ink, ImageShape.Check, 6f, KitUI.Ink);
        mark.RaycastTarget = false;
        toggle.Checkmark = mark;
        var label = UIBuilder.Element(rect.Transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(30f, 0f), new Vector2(280f, 60f));
        UIBuilder.Text(label, "FPS VIEW", 28f, Color.White, shadow: new Color(0f, 0f, 0f, 0.35f));
        return toggle;
    }
}
