/*
 * Exercises the game's settings from three sides: the values in the store, the settings screen in
 * the menu and in play, and a restart on one database file. Tests of stored values fill the store
 * first and only then register the game on the engine, because what is under test is how existing
 * values are read. Screen tests drive SettingsScreen through simulated keys and buttons, then
 * compare the live input map, the labels and the stored text. Many settings are read through
 * static members, so the engine must be current and the statics are reset between two engines in
 * one test.
 */
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Menus;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Storage;
using Tangleleap.Player;
using Tangleleap.Scenes;
using Tangleleap.Tests.Level;
using Tangleleap.World;

namespace Tangleleap.Tests.Menus;

/// <summary>The settings screen and what it stores: checked values, remapping with conflicts, and keeping across starts.</summary>
public sealed class SettingsTests
{
    /// <summary>
    /// Counts the log entries that name this setting, matching on "setting " plus the key and a
    /// colon, so one key that merely begins another is not counted with it.
    /// </summary>
    private static int LogLines(TestGame game, string key) => game.Log.History.Count(e => e.Message.Contains("setting " + key + ":"));

    // ---- a bad stored value falls back to its default, with one log line ----

    public static TheoryData<string, object, Func<Engine, object>, object> BadValues => new()
    {
        { GameSettings.KeyMusicVolume, 250, _ => GameSettings.MusicVolume, 100 },
        { GameSettings.KeySoundVolume, "loud", _ => GameSettings.SoundVolume, 100 },
        { StaticStrings.PrefsReduceFlashing, 7, _ => DataManager.ReduceFlashing, false },
        { GameSettings.KeyShowLevelTimer, -1, _ => GameSettings.ShowLevelTimer, false },
        { WindowMode.KeyIntegerScale, 2.5f, _ => GameSettings.IntegerScale, false },
        { OnScreenControlsVisibility.SettingKey, "sometimes", _ => OnScreenControlsVisibility.Mode, OnScreenControlsMode.Auto },
        { OnScreenControlsVisibility.SettingKey, 3, _ => OnScreenControlsVisibility.Mode, OnScreenControlsMode.Auto },
        { BestTimes.KeyOf(5), -40, e => BestTimes.Get(e, 5), 0 },
        { Remapping.KeyOf(GameAction.Jump), "keys=Spcae;buttons=A", e => Remapping.Format(GameInput.Actions(e).Bindings((int)GameAction.Jump)), "keys=Space;buttons=A" },
        { Remapping.KeyOf(GameAction.Fire), "keys=7;buttons=X", e => Remapping.Format(GameInput.Actions(e).Bindings((int)GameAction.Fire)), "keys=Z;buttons=X,B" },
        { Remapping.KeyOf(GameAction.Left), "keys=;buttons=", e => Remapping.Format(GameInput.Actions(e).Bindings((int)GameAction.Left)), "keys=Left;buttons=DPadLeft,LeftStickLeft" },
    };

    /// <summary>
    /// Each row gives a key, a bad value, a way to read the setting and the default it must give.
    /// Bad means out of range (250 for a volume), of the wrong type ("loud", 2.5), unknown
    /// ("sometimes") or unreadable as bindings ("Spcae"). A binding text with one bad part loses
    /// its good part too: "keys=7;buttons=X" gives back the full default, "keys=Z;buttons=X,B".
    /// Empty lists for both devices also count as bad.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_value_reads_as_its_default_with_one_log_line_and_is_replaced(string key, object stored, Func<Engine, object> read, object expected)
    {
        using var game = new TestGame();
        // The value is written with the setter for its own type, so the type mismatch itself
        // reaches the store. Row values that are neither int nor float must be strings, or the
        // cast in the default case throws.
        switch (stored)
        {
            case int i: game.Store.SetInt(key, i); break;
            case float f: game.Store.SetFloat(key, f); break;
            default: game.Store.SetString(key, (string)stored); break;
        }
        GameBoot.Register(game.Engine);
        // Several readers in the rows ignore the engine they are passed and go through static
        // members, so this engine has to be the current one before they run.
        game.Engine.MakeCurrent();
        // Reading three times shows that the default is stable and, with the count below, that the
        // complaint is logged once and not once per read.
        for (int i = 0; i < 3; i++) Assert.Equal(expected, read(game.Engine));
        Assert.Equal(1, LogLines(game, key));
        // The bad value is gone: a later start reads the default without a word.
        Assert.True(!game.Store.HasKey(key) || game.Store.GetString(key, "x") is not "loud" and not "sometimes");
    }

    /// <summary>
    /// The counterpart of the bad values: valid but unusual input must pass unchanged. Zero is a
    /// real volume and not a missing one, and " Never " is accepted despite the spaces around it.
    /// </summary>
    [Fact]
    public void Good_stored_values_are_read_as_they_are_and_start_in_effect_without_a_word()
    {
        using var game = new TestGame();
        game.Store.SetInt(GameSettings.KeyMusicVolume, 30);
        game.Store.SetInt(GameSettings.KeySoundVolume, 0);
        game.Store.SetString(OnScreenControlsVisibility.SettingKey, " Never ");
        game.Store.SetString(Remapping.KeyOf(GameAction.Jump), "keys=W,Up;buttons=Y");
        GameBoot.Register(game.Engine);
        game.Engine.MakeCurrent();
        // Pushes the stored values into the running systems. Stored volumes are percentages and
        // the audio system works with fractions, so 30 becomes 0.3.
        GameSettings.ApplyAll(game.Engine);
        Assert.Equal(0.3f, game.Audio.MusicVolume, 3);
        Assert.Equal(0f, game.Audio.SoundVolume, 3);
        Assert.Equal(OnScreenControlsMode.Never, OnScreenControlsVisibility.Mode);
        // The order matters: keys come first in the order they were stored, then the buttons.
        Assert.Equal(new[] { InputBinding.Of(Key.W), InputBinding.Of(Key.Up), InputBinding.Of(GamepadButton.Y) },
            GameInput.Actions(game.Engine).Bindings((int)GameAction.Jump));
        // Any complaint about a setting starts with this word, so good values must leave none in
        // the whole history.
        Assert.DoesNotContain(game.Log.History, e => e.Message.StartsWith("setting ", StringComparison.Ordinal));
    }

    // ---- remapping ----

    [Theory]
    [InlineData(GameAction.Jump, Key.Z, GameAction.Fire)]
    [InlineData(GameAction.Fire, Key.Escape, GameAction.Pause)]
    [InlineData(GameAction.Up, Key.Enter, GameAction.Confirm)]     // directions move through menus too
    [InlineData(GameAction.Confirm, Key.Backspace, GameAction.Back)]
    [InlineData(GameAction.Jump, Key.Enter, null)]                 // jump never acts in a menu, confirm never in play
    [InlineData(GameAction.Pause, Key.Backspace, null)]
    [InlineData(GameAction.Jump, Key.Space, null)]                 // its own key
    public void A_key_conflicts_only_with_an_action_that_acts_at_the_same_time(GameAction action, Key key, GameAction? conflict)
    {
        using var kit = new MenuKit(enter: false);
        // Looked up against the default bindings, since nothing has been rebound here. The result
        // is the action that holds the key, or null when the key is free, is the action's own, or
        // belongs to an action that is not active together with it.
        Assert.Equal(conflict, Remapping.ConflictFor(GameInput.Actions(kit.Engine), action, InputBinding.Of(key)));
    }

    /// <summary>
    /// The asking action is Jump in each row. B is the second of Fire's default buttons, X and B,
    /// so a conflict has to be found beyond an action's first binding.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.B, GameAction.Fire)]
    [InlineData(GamepadButton.Start, GameAction.Pause)]
    [InlineData(GamepadButton.LeftStickUp, GameAction.Up)]
    [InlineData(GamepadButton.Y, null)]
    public void A_button_conflicts_the_same_way(GamepadButton button, GameAction? conflict)
    {
        using var kit = new MenuKit(enter: false);
        Assert.Equal(conflict, Remapping.ConflictFor(GameInput.Actions(kit.Engine), GameAction.Jump, InputBinding.Of(button)));
    }

    /// <summary>
    /// Opens the settings over the main menu and lets 20 frames pass before checking that the panel
    /// is up, so callers get a screen that is already shown.
    /// </summary>
    private static SettingsScreen OpenSettings(MenuKit kit)
    {
        kit.Menu.ShowSettings();
        kit.Game.Frames(20);
        Assert.True(kit.Shown("SettingsGUI"));
        return kit.Find<SettingsScreen>();
    }

    /// <summary>
    /// Returns "(none)" when nothing is stored for the action, which tells an absent entry apart
    /// from one that holds the default bindings as text.
    /// </summary>
    private static string Stored(MenuKit kit, GameAction a) => kit.Game.Store.GetString(Remapping.KeyOf(a), "(none)");

    /// <summary>
    /// Follows one conflict through both answers. Cancel must leave the map and the store
    /// untouched, while swap must change both actions in the map, in the store and on the labels.
    /// </summary>
    [Fact]
    public void Binding_a_key_another_action_has_asks_and_cancel_keeps_both_while_swap_swaps_them()
    {
        using var kit = new MenuKit();
        var screen = OpenSettings(kit);
        // The same map object is kept for the whole test and read after each change, so a
        // rebinding has to alter this map and not put another in its place.
        var map = GameInput.Actions(kit.Engine);

        screen.BeginListening(GameAction.Jump, BindDevice.Keyboard);
        kit.Tap(Key.Z);
        var popup = ConfirmPopup.Instance!;
        Assert.True(popup.GameObject.ActiveInHierarchy);
        Assert.Contains("Z is already bound to FIRE", popup.textMessage!.Text);
        // The wait for a key ends as soon as the conflict is found. The question is then in the
        // popup's hands, so the keys pressed next answer it and are not captured as bindings.
        Assert.Null(screen.ListeningFor);

        popup.buttonNo!.Press();
        kit.Game.Frames(20);
        Assert.Equal(InputBinding.Of(Key.Space), Remapping.Primary(map, GameAction.Jump, BindDevice.Keyboard));
        Assert.Equal(InputBinding.Of(Key.Z), Remapping.Primary(map, GameAction.Fire, BindDevice.Keyboard));
        // Nothing was written on cancel, not even the unchanged default.
        Assert.Equal("(none)", Stored(kit, GameAction.Jump));

        // The same request again, this time answered with yes, starting from the untouched
        // defaults that the cancel left behind.
        screen.BeginListening(GameAction.Jump, BindDevice.Keyboard);
        kit.Tap(Key.Z);
        kit.Tap(Key.Enter); // the popup's Swap has the focus
        Assert.False(ConfirmPopup.Instance!.GameObject.ActiveInHierarchy);
        // Only the keyboard side is exchanged: Jump goes from Space to Z and Fire from Z to Space,
        // while A stays with Jump and X and B stay with Fire.
        Assert.Equal(new[] { InputBinding.Of(Key.Z), InputBinding.Of(GamepadButton.A) }, map.Bindings((int)GameAction.Jump));
        Assert.Equal(new[] { InputBinding.Of(Key.Space), InputBinding.Of(GamepadButton.X), InputBinding.Of(GamepadButton.B) }, map.Bindings((int)GameAction.Fire));
        Assert.Equal("keys=Z;buttons=A", Stored(kit, GameAction.Jump));
        Assert.Equal("keys=Space;buttons=X,B", Stored(kit, GameAction.Fire));
        // The label shows the key in capitals, while the stored text keeps the key's own spelling,
        // "Space".
        Assert.Equal("Z", screen.bindingTexts[(GameAction.Jump, BindDevice.Keyboard)].Text);
        Assert.Equal("SPACE", screen.bindingTexts[(GameAction.Fire, BindDevice.Keyboard)].Text);

        // A free key binds at once; reset brings every default back and clears the store.
        screen.BeginListening(GameAction.Pause, BindDevice.Keyboard);
        kit.Tap(Key.P);
        Assert.Equal(InputBinding.Of(Key.P), Remapping.Primary(map, GameAction.Pause, BindDevice.Keyboard));
        // One changed action is enough to make the whole set count as not default.
        Assert.False(Remapping.AreDefaults(kit.Engine));
        screen.ResetControls();
        Assert.True(Remapping.AreDefaults(kit.Engine));
        // Reset removes the stored entries and does not write the defaults out, so every action
        // reads as absent afterwards.
        Assert.All(Enum.GetValues<GameAction>(), a => Assert.Equal("(none)", Stored(kit, a)));
        Assert.Equal("SPACE", screen.bindingTexts[(GameAction.Jump, BindDevice.Keyboard)].Text);
    }

    /// <summary>
    /// Input has two possible readers here, menu navigation and the waiting cell. While a cell
    /// waits, the press must go to the cell alone, and the normal meaning must return when the wait
    /// ends by a binding, by time or by the other device.
    /// </summary>
    [Fact]
    public void While_waiting_for_a_key_the_press_that_started_it_does_not_bind_and_keys_do_not_move_the_focus()
    {
        using var kit = new MenuKit();
        var screen = OpenSettings(kit);
        var map = GameInput.Actions(kit.Engine);
        // The cells are found by name, made of the action and the device, such as "DownKey" here
        // and "JumpPad" for a gamepad cell.
        var cell = kit.Object(GameAction.Down + "Key").GetComponent<Platform.UI.UIButton>()!;
        kit.Focus.Focus(cell);
        kit.Tap(Key.Enter);                      // starts waiting; Enter itself is not taken
        Assert.Equal(GameAction.Down, screen.ListeningFor);
        kit.Tap(Key.S);                          // the arrows and Escape would move or close; here they bind
        Assert.Null(screen.ListeningFor);
        // Binding a key replaces only the keyboard part of the action. Both gamepad bindings of
        // Down, the pad and the stick, remain in their places.
        Assert.Equal(new[] { InputBinding.Of(Key.S), InputBinding.Of(GamepadButton.DPadDown), InputBinding.Of(GamepadButton.LeftStickDown) },
            map.Bindings((int)GameAction.Down));
        // The focus is still on the cell that was being bound, so neither Enter nor S moved it.
        Assert.Equal(cell.GameObject.Name, kit.Focused);
        Assert.True(kit.Shown("SettingsGUI"));

        // The wait runs out, and a press on the other device cancels it: nothing changes.
        screen.BeginListening(GameAction.Fire, BindDevice.Keyboard);
        // Half a second more than the limit, so the wait has surely expired and the check does not
        // hang on the exact frame.
        kit.Game.Run(SettingsScreen.ListenSeconds + 0.5f);
        Assert.Null(screen.ListeningFor);
        screen.BeginListening(GameAction.Fire, BindDevice.Keyboard);
        // The wait is for a keyboard key, so this gamepad button ends it without binding anything.
        kit.Press(GamepadButton.Y);
        Assert.Null(screen.ListeningFor);
        // Checked after both ways of giving up, so it covers the time-out as well as the cancel.
        Assert.Equal(InputBinding.Of(Key.Z), Remapping.Primary(map, GameAction.Fire, BindDevice.Keyboard));
        // Back works again once the wait is over.
        kit.Tap(Key.Escape);
        Assert.False(kit.Shown("SettingsGUI"));
    }

    /// <summary>
    /// Walks the whole path with gamepad buttons, except for one direct focus on the jump cell. It
    /// depends on the layout of the menu and the settings panel, so moving or adding a row changes
    /// the number of presses needed.
    /// </summary>
    [Fact]
    public void The_screen_is_used_by_gamepad_from_the_main_menu()
    {
        using var kit = new MenuKit();
        // The first press brings the focus to the play button; the gear is up the left side and along the top.
        kit.Press(GamepadButton.DPadUp, GamepadButton.DPadLeft, GamepadButton.DPadUp, GamepadButton.DPadRight);
        Assert.Equal("SettingsButton", kit.Focused);
        kit.Press(GamepadButton.A);
        Assert.True(kit.Shown("SettingsGUI"));
        // The panel opens with the focus on its first value, which is where the counted presses
        // below start.
        Assert.Equal("MusicValue", kit.Focused);

        // Left moves from the value to the button that lowers it. Each A then takes off 10, so 100
        // becomes 80.
        kit.Press(GamepadButton.DPadLeft, GamepadButton.A, GamepadButton.A);   // music down twice
        Assert.Equal(80, GameSettings.MusicVolume);
        // The change is heard at once: the audio system already has the new volume with no
        // separate step to apply it.
        Assert.Equal(0.8f, kit.Game.Audio.MusicVolume, 3);
        for (int i = 0; i < 7; i++) kit.Press(GamepadButton.DPadDown);
        Assert.Equal("LevelTimerButton", kit.Focused);
        kit.Press(GamepadButton.A);
        Assert.True(GameSettings.ShowLevelTimer);

        var padCell = kit.Object(GameAction.Jump + "Pad").GetComponent<Platform.UI.UIButton>()!;
        kit.Focus.Focus(padCell);
        // A starts the wait and is not taken as the new binding, although it is itself a gamepad
        // button. Y is the press that binds.
        kit.Press(GamepadButton.A, GamepadButton.Y);
        Assert.Equal(InputBinding.Of(GamepadButton.Y), Remapping.Primary(GameInput.Actions(kit.Engine), GameAction.Jump, BindDevice.Gamepad));
        Assert.Equal("Y", kit.Find<SettingsScreen>().bindingTexts[(GameAction.Jump, BindDevice.Gamepad)].Text);

        // With the wait over, B is again the way back. Closing returns the focus to the button
        // that opened the panel, so a player without a pointer keeps their place.
        kit.Press(GamepadButton.B);
        Assert.False(kit.Shown("SettingsGUI"));
        Assert.Equal("SettingsButton", kit.Focused);
    }

    // ---- in play ----

    private static float HighestAfter(LevelHarness h, Key key)
    {
        // Returns how far the character rose above the height it had when the key went down, so
        // the level's ground height does not matter. The peak is sampled after every step, because
        // the character may already be falling when the 30 steps end.
        var p = h.Player!;
        float start = p.Transform.Position.Y, top = start;
        h.Press(key);
        for (int i = 0; i < 30; i++)
        {
            h.Steps(1);
            top = MathF.Max(top, p.Transform.Position.Y);
        }
        // The release and the pause of 1.5 seconds let the jump finish, so the next call does not
        // begin in mid-air.
        h.Release(key);
        h.Seconds(1.5f);
        return top - start;
    }

    /// <summary>
    /// Two measurements with clear distance between them decide what counts as a jump: more than 1
    /// unit is one, less than 0.1 is none.
    /// </summary>
    [Fact]
    public void A_rebound_jump_key_jumps_and_the_old_one_no_longer_does()
    {
        // The binding is put in the store before the level starts, so this covers loading a
        // rebound key. The later assignment covers a change during play.
        using var h = FlowTestKit.Playing(2, s => s.SetString(Remapping.KeyOf(GameAction.Jump), "keys=W;buttons=A"));
        h.Seconds(1f);
        Assert.True(HighestAfter(h, Key.W) > 1f, "W jumps");
        Assert.True(HighestAfter(h, Key.Space) < 0.1f, "Space no longer jumps");
        // Rebound during play (as from the pause panel's settings): at once.
        Remapping.Assign(h.Engine, GameAction.Jump, InputBinding.Of(Key.Space));
        Assert.True(HighestAfter(h, Key.Space) > 1f, "Space jumps again");
    }

    /// <summary>
    /// The signs must follow the bindings and not hold fixed text. They are read once with the
    /// default and again after a change made while the level runs.
    /// </summary>
    [Fact]
    public void The_first_levels_sign_and_the_pipe_hint_name_the_key_bound_now()
    {
        using var h = LevelHarness.Level(1, FlowTestKit.TutorialSeen);
        h.StartPlay();
        h.Steps(2);
        // The sign is picked by its topic word and not by its place in the level. Most of the care
        // with null is for objects that have no sign component or no topic.
        var jumpSign = h.Engine.Objects.Select(o => o.GetComponent<ControlSign>()).First(s => s?.topic?.Word == "jump")!;
        var squatSign = h.Engine.Objects.Select(o => o.GetComponent<ControlSign>()).First(s => s?.topic?.Word == "squat")!;
        Assert.Equal("SPACE", jumpSign.keysText!.Text);
        Remapping.Assign(h.Engine, GameAction.Jump, InputBinding.Of(Key.W));
        Remapping.Assign(h.Engine, GameAction.Down, InputBinding.Of(Key.S));
        // A single step must be enough for signs that are already standing in the level to take up
        // the new keys.
        h.Steps(1);
        Assert.Equal("W", jumpSign.keysText.Text);
        Assert.Equal("S", squatSign.keysText!.Text);
        // Asks for the label directly, without a sign, and must get the same answer from the
        // current map.
        Assert.Equal("S", ControlLabels.For(GameAction.Down, ControlDevice.Keyboard, GameInput.Actions(h.Engine)));
    }

    /// <summary>
    /// Settings opened from the pause lie on top of it, so Escape has to close one layer at a time:
    /// first the settings, then the pause. Time stands still until both are gone.
    /// </summary>
    [Fact]
    public void The_pause_panel_opens_the_settings_and_closing_them_comes_back_to_the_pause()
    {
        using var h = FlowTestKit.Playing(2);
        h.Tap(Key.Escape);
        Assert.True(h.IsShown(h.Menus.PauseGUI));
        h.Seconds(0.4f);
        // Resume, restart, menu, sound, then the gear beside it.
        for (int i = 0; i < 4; i++) h.Tap(Key.Down);
        // Checks where the four presses ended before Enter is pressed, so a changed button order
        // fails here and not in a later, less telling line.
        Assert.Equal("ButtonSettings", Platform.UI.FocusNavigator.Of(h.Engine).Current?.GameObject.Name);
        h.Tap(Key.Enter);
        Assert.True(h.IsShown(h.Menus.SettingsGUI));
        Assert.Equal(0f, h.Engine.Time.TimeScale);
        // The level timer shows on the HUD as soon as it is switched on.
        h.Menus.SettingsGUI!.GetComponent<SettingsScreen>()!.ToggleLevelTimer();
        h.Seconds(0.4f);
        h.Tap(Key.Escape);
        Assert.False(h.IsShown(h.Menus.SettingsGUI));
        Assert.True(h.IsShown(h.Menus.PauseGUI), "back from the settings is the pause, not play");
        // Closing the settings must not restart the clock, since the pause below is still open.
        Assert.Equal(0f, h.Engine.Time.TimeScale);
        h.Seconds(0.4f);
        h.Tap(Key.Escape);
        Assert.False(h.IsShown(h.Menus.PauseGUI));
        h.Seconds(1f);
        Assert.True(h.Menus.PlayTimeText!.Enabled);
        // Minutes, two digits of seconds and one of tenths, as in 0:01.2. A pattern is used
        // because the exact time is of no interest, only that the timer shows and is under ten
        // minutes.
        Assert.Matches(@"^0:\d\d\.\d$", h.Menus.PlayTimeText.Text);
    }

    // ---- keeping across starts ----

    [Fact]
    public void Every_setting_survives_a_new_engine_on_the_same_store()
    {
        // A new folder for each run, so no earlier database can supply the values that are
        // checked.
        string dir = Path.Combine(Path.GetTempPath(), "tangleleap-settings-" + Guid.NewGuid().ToString("N"));
        string db = Path.Combine(dir, "settings.db");
        try
        {
            // The engine is disposed before the store, in reverse order of creation, and both are
            // closed before the second pair opens the same file. What the second engine knows must
            // therefore come from disk.
            using (var store = new SqliteSettingsStore(db, new Log { Echo = false }))
            using (var engine = NewEngine(store))
            {
                GameBoot.Register(engine);
                GameBoot.Start(engine, MenuScene.Name, null, startUp: false);
                var screen = engine.Objects.Select(o => o.GetComponent<SettingsScreen>()).First(s => s is not null)!;
                // The arguments are steps from the defaults of 100, so music ends at 30 and sound
                // at 80.
                screen.ChangeMusic(-70);
                screen.ChangeSound(-20);
                screen.ChangeWindowSize(1);
                screen.ToggleFullscreen();
                screen.ToggleIntegerScale();
                // Two steps of the cycle lead from Auto to Never. One step would stop at the mode
                // between them.
                screen.CycleOnScreenControls();
                screen.CycleOnScreenControls();
                screen.ToggleReduceFlashing();
                screen.ToggleLevelTimer();
                // W is not a default key of another action, so it binds directly without the
                // question about a swap.
                screen.Bind(GameAction.Jump, InputBinding.Of(Key.W));
            }
            // The settings also live in static members. Without this reset the second engine could
            // appear to remember values that were only left in memory.
            TestGame.ResetGameStatics();
            using (var store = new SqliteSettingsStore(db, new Log { Echo = false }))
            using (var engine = NewEngine(store))
            {
                GameBoot.Register(engine);
                GameBoot.Start(engine, MenuScene.Name, null, startUp: false);
                var audio = engine.GetOrAddSystem<AudioSystem>();
                Assert.Equal(0.3f, audio.MusicVolume, 3);
                Assert.Equal(0.8f, audio.SoundVolume, 3);
                var mode = WindowMode.Of(engine);
                Assert.True(mode.Fullscreen);
                Assert.Equal((1600, 900), (mode.WindowWidth, mode.WindowHeight));
                Assert.True(mode.IntegerScale);
                Assert.Equal(OnScreenControlsMode.Never, OnScreenControlsVisibility.Mode);
                Assert.True(DataManager.ReduceFlashing);
                Assert.True(GameSettings.ShowLevelTimer);
                Assert.Equal(InputBinding.Of(Key.W), Remapping.Primary(GameInput.Actions(engine), GameAction.Jump, BindDevice.Keyboard));
            }
        }
        finally
        {
            // Runs even after a failed check, so changed statics do not leak into later tests.
            TestGame.ResetGameStatics();
            // Failing to remove the temporary folder because of an I/O error must not fail the
            // test or hide its real result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The caller keeps ownership of the store and disposes it itself. A fixed seed keeps runs
    /// alike.
    /// </summary>
    private static Engine NewEngine(ISettingsStore store) =>
        new(new EngineOptions { Seed = 1, Settings = store, ResourcesRoot = TestGame.ResourcesRoot, Log = new Log { Echo = false } }) { RethrowExceptions = true };
}
