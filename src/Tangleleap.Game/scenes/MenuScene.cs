using System.Globalization;
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Assets;
using Tangleleap.Platform.Core;
using Tangleleap.Player;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;

namespace Tangleleap.Scenes;

/// <summary>
/// "MenuScene" as a plain level list until the real menus arrive: a title and the 80 levels in a grid, locked past
/// the highest unlocked one, each with its stars. Mouse, touch or the arrows and Enter/Space start a level.
/// </summary>
public static class MenuScene
{
    public const string Name = GameMenusController.MenuSceneName;

    public const int Columns = 16;

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(Engine engine)
    {
        var sprites = AssetLibrary.Of(engine).Sprites;
        var camera = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        camera.AddComponent<Camera>().OrthographicSize = GameScene.CameraSize;
        camera.Transform.Position = new Vector3(0, 0, -10);

        var root = Ui.Canvas("MenuGUI", sortOrder: 10);
        root.Panel("Back", new Color(0.16f, 0.42f, 0.75f));
        root.Text("Title", "TANGLELEAP", 72, Color.White).At(Anchor.UpperCenter, 0, -30, 1000, 100);
        root.Text("Hint", "Choose a level (arrows and Enter)", 24, new Color(0.9f, 0.95f, 1f)).At(Anchor.UpperCenter, 0, -115, 1000, 40);

        var list = root.Add<MenuLevelList>();
        var grid = root.Child("Levels", stretch: false).At(Anchor.UpperCenter, 0, -170, Columns * 76, 5 * 96);
        grid.Add<GridLayoutGroup>();
        var layout = grid.Get<GridLayoutGroup>()!;
        layout.CellSize = new Vector2(70, 88);
        layout.Spacing = new Vector2(6, 8);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = Columns;

        int unlockedUpTo = MenuLevelList.HighestUnlocked();
        for (int n = 1; n <= StaticStrings.LevelsCount; n++)
        {
            int level = n;
            bool open = level <= unlockedUpTo;
            int stars = Math.Clamp(DataManager.GetInt(StaticStrings.StarsKey(level), 0), 0, 3);
            string spriteName = !open ? "level_button_locked" : level % 10 == 0 ? "level_button_castle" : "level_button_" + stars.ToString(CultureInfo.InvariantCulture) + "star";
            var b = grid.Button("Level" + level.ToString(CultureInfo.InvariantCulture), open ? level.ToString(CultureInfo.InvariantCulture) : null,
                () => list.Play(level), sprites.Get(spriteName), labelSize: 26, labelColor: Color.White);
            b.Text("Stars", open ? new string('*', stars) : "", 20, new Color(1f, 0.85f, 0.2f), Anchor.LowerCenter);
            var button = b.Get<UIButton>()!;
            button.Interactable = open;
            list.buttons.Add(button);
        }
        list.selected = Math.Clamp(unlockedUpTo, 1, StaticStrings.LevelsCount) - 1;
        GameManager.Instance.loadingGUIMenu = LoadingCanvas.Build(root, "LoadingGUI");

        PlaySoundOnClick.AttachAll(root);
        PromotionTemplates.PlaceIcon(engine);
    }

    /// <summary>
    /// "Quit?" over the level list: Yes quits the program, No, the close button, Escape or Backspace (the gamepad's
    /// B) go back to the list. No is chosen when it opens, so a second press of the opening key never quits by
    /// accident.
    /// </summary>
    public static ConfirmPopup AskToQuit()
    {
        var popup = ConfirmPopup.Ask(PopupTexts.Quit, yes: () => Engine.Current.App.Quit());
        popup.Focus(popup.buttonNo);
        return popup;
    }
}

/// <summary>The level grid of the plain menu: keyboard choice and starting a level.</summary>
public sealed class MenuLevelList : Component
{
    public List<UIButton> buttons = new();
    public int selected;
    /// <summary>The "quit?" confirmation Escape opened, or null before it was asked in this scene.</summary>
    public GameObject? quitConfirm;

    private static readonly Vector3 Chosen = new(1.12f, 1.12f, 1f);
    private bool _loading;

    // In a field so that the switch is a plain branch, not unreachable code.
    private static readonly bool UnlockAll = StaticStrings.UnlockAllLevels;

    /// <summary>The highest level that may be started: the stored highest unlocked one, and never less than 1.</summary>
    public static int HighestUnlocked()
    {
        if (UnlockAll) return StaticStrings.LevelsCount;
        return Math.Clamp(DataManager.GetInt(StaticStrings.PrefsMaxUnlockedLvl, 0), 1, StaticStrings.LevelsCount);
    }

    protected override void Start() => Show();

    protected override void Update()
    {
        var actions = GameInput.Actions(Engine);
        // Once Yes has asked to quit, a key pressed before the window goes starts nothing.
        if (Engine.App.IsQuitRequested) return;
        // While the confirmation (or any panel) is open, its own keys act, not the list's.
        var panels = PanelStack.Of(Engine);
        if (panels.Count > 0) return;
        if (actions.Pressed((int)GameAction.Pause) || actions.Pressed((int)GameAction.Back))
        {
            quitConfirm = MenuScene.AskToQuit().GameObject;
            return;
        }
        if (actions.Pressed((int)GameAction.Right)) Move(1);
        else if (actions.Pressed((int)GameAction.Left)) Move(-1);
        else if (actions.Pressed((int)GameAction.Down)) Move(MenuScene.Columns);
        else if (actions.Pressed((int)GameAction.Up)) Move(-MenuScene.Columns);
        if (actions.Pressed((int)GameAction.Confirm)) buttons[selected].Press();
    }

    private void Move(int by)
    {
        int next = selected + by;
        if (next < 0 || next >= buttons.Count) return;
        selected = next;
        Show();
    }

    private void Show()
    {
        for (int i = 0; i < buttons.Count; i++) buttons[i].Transform.LocalScale = i == selected ? Chosen : Vector3.One;
    }

    /// <summary>Starts level <paramref name="level"/> when it is unlocked.</summary>
    public void Play(int level)
    {
        if (_loading || level < 1 || level > HighestUnlocked()) return;
        _loading = true;
        GameManager.Instance.CurrentLevel = level;
        LoadingCanvas.LoadInBackground(GameManager.Instance.loadingGUIMenu, GameScene.Name);
    }
}
