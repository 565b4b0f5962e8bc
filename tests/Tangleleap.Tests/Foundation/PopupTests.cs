/*
 * Exercises popups from opening to answer: BasePopup's shared stack, the reusable ConfirmPopup and
 * the keys that drive them. The Popups helper boots a game with its templates and an empty scene,
 * and collects in Calls the names of the actions that ran, so most tests open a popup, press a
 * button or key and compare that list in order. Two things recur: a popup closes, running its
 * close action, before its answer runs, and the game's time scale stays at zero while a popup is
 * open. The stack is static, so a Popups object must exist before a popup is made.
 */
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.UI;
using Tangleleap.Scenes;

namespace Tangleleap.Tests.Foundation;

/// <summary>The popups' shared stack, the confirmation popup's show operations, and the keys on a popup.</summary>
public class PopupTests
{
    /// <summary>A game with the game's templates and an empty scene.</summary>
    internal sealed class Popups : IDisposable
    {
        public TestGame Game { get; } = new();
        public Engine Engine => Game.Engine;
        public List<string> Calls { get; } = new();

        public Popups()
        {
            // ConfirmPopup.Init builds from a registered template and throws without it, so
            // registration comes before the tests ask for one.
            GameBoot.Register(Engine);
            LoadEmptyScene("PopupScene");
            Game.Frames(1);
        }

        public void LoadEmptyScene(string name) => Game.LoadScene(name, _ => { });

        public PanelStack Panels => PanelStack.Of(Engine);
        /// <summary>
        /// Reads the clock itself, whereas PanelStack.PlayRuns gives the stack's own view.
        /// </summary>
        public bool PlayRuns => Engine.Time.TimeScale > 0f;

        /// <summary>A plain popup with yes, no and close buttons whose actions note their names in <see cref="Calls"/>.</summary>
        public BasePopup Make(string name)
        {
            var root = Ui.Canvas(name, PopupTemplates.SortOrder);
            // Switched off before the component is added, so the popup first appears through Show.
            root.Active(false);
            var popup = root.Add<BasePopup>();
            popup.buttonYes = root.Button("ButtonYes", "Yes").Get<UIButton>();
            popup.buttonNo = root.Button("ButtonNo", "No").Get<UIButton>();
            popup.buttonClose = root.Button("ButtonClose", "X").Get<UIButton>();
            popup.callBackClose = () => Calls.Add(name + " close");
            popup.callBackYes = () => Calls.Add(name + " yes");
            popup.callBackNo = () => Calls.Add(name + " no");
            return popup;
        }

        /// <summary>
        /// Holds the key for one frame and releases it, so it counts as a single press. The default
        /// of 20 further frames outlasts the opening time in which a popup ignores a confirm; a
        /// test of that time passes a smaller number.
        /// </summary>
        public void Tap(Key key, int after = 20)
        {
            Engine.Input.SetKey(key, true);
            Game.Frames(1);
            Engine.Input.SetKey(key, false);
            Game.Frames(after);
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// Looks at the whole parent chain, so a button that is on inside a closed popup does not count
    /// as shown.
    /// </summary>
    private static bool Shown(UIButton? b) => b is not null && b.GameObject.ActiveInHierarchy;

    [Fact]
    public void APopupOverAnotherHidesItAndRunsItsCloseActionAndClosingItBringsTheLowerOneBack()
    {
        using var p = new Popups();
        var a = p.Make("A");
        var b = p.Make("B");

        a.Show();
        Assert.Same(a, BasePopup.CurrentPopup);
        b.Show();
        // Being covered runs A's close action even though A stays on the stack and will return.
        Assert.Equal(new[] { "A close" }, p.Calls);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Same(b, BasePopup.CurrentPopup);
        // The stack lists its popups from the bottom up, the current one last.
        Assert.Equal(new[] { a, b }, BasePopup.StackPopup);

        b.buttonClose!.Press();
        // A's return runs none of its actions; only B's close is added.
        Assert.Equal(new[] { "A close", "B close" }, p.Calls);
        Assert.True(a.GameObject.ActiveSelf);
        Assert.True(Shown(a.buttonYes) && Shown(a.buttonNo), "A comes back with the buttons it had");
        Assert.False(b.GameObject.ActiveSelf);
        Assert.Same(a, BasePopup.CurrentPopup);
        Assert.Single(BasePopup.StackPopup);

        // A's own close button closes whatever is on top, here A itself; the stack is then empty.
        a.buttonClose!.Press();
        Assert.Null(BasePopup.CurrentPopup);
        Assert.False(a.GameObject.ActiveSelf);
        BasePopup.CloseCurrentPopup(); // nothing open: nothing happens
        Assert.Equal(new[] { "A close", "B close", "A close" }, p.Calls);
    }

    [Fact]
    public void ButtonsCloseFirstAndActAfterAndAPopupWithoutActionsSimplyCloses()
    {
        using var p = new Popups();
        var a = p.Make("A");
        a.Show();
        // Notes the state at the moment the action runs, which a check after the press could not
        // tell.
        a.callBackYes = () => p.Calls.Add(BasePopup.CurrentPopup is null && !a.GameObject.ActiveSelf ? "yes after closing" : "yes while open");
        a.buttonYes!.Press();
        Assert.Equal(new[] { "A close", "yes after closing" }, p.Calls);
        // ActiveSelf is read here because the closed popup would hide its buttons anyway;
        // answering has switched off the buttons themselves.
        Assert.False(a.buttonYes.GameObject.ActiveSelf);
        Assert.False(a.buttonNo!.GameObject.ActiveSelf);

        p.Calls.Clear();
        a.Show();
        // Both buttons were left off by the last answer, so they are switched on by hand before No
        // is pressed.
        a.buttonYes.GameObject.SetActive(true);
        a.buttonNo.GameObject.SetActive(true);
        a.buttonNo.Press();
        Assert.Equal(new[] { "A close", "A no" }, p.Calls);

        var bare = p.Make("Bare");
        // With no actions set, the press must still close the popup and must not throw.
        bare.callBackClose = bare.callBackYes = bare.callBackNo = null;
        bare.Show();
        bare.buttonYes!.Press();
        Assert.Null(BasePopup.CurrentPopup);
        Assert.False(bare.GameObject.ActiveSelf);
    }

    [Fact]
    public void PlayStandsStillFromTheFirstPopupToTheLastAndNeverRunsWhileOneGivesWayToAnother()
    {
        using var p = new Popups();
        var a = p.Make("A");
        var b = p.Make("B");
        var whilePopups = new List<bool>();
        // Samples at each change of the panel stack while a popup is current. A clock that ran
        // only for the moment between hiding A and showing B would escape the checks after each
        // call, but not this one.
        p.Panels.Changed += () => { if (BasePopup.CurrentPopup is not null) whilePopups.Add(p.Panels.PlayRuns); };

        Assert.True(p.PlayRuns);
        a.Show();
        Assert.False(p.PlayRuns);
        Assert.Equal("A", p.Panels.TopName);
        b.Show();
        Assert.False(p.PlayRuns);
        Assert.Equal("B", p.Panels.TopName);
        BasePopup.CloseCurrentPopup();
        Assert.False(p.PlayRuns);
        Assert.Equal("A", p.Panels.TopName);
        // Lets a few frames pass, in case play would resume late instead of at once.
        p.Game.Frames(3);
        Assert.False(p.PlayRuns);
        Assert.DoesNotContain(true, whilePopups);

        BasePopup.CloseCurrentPopup();
        Assert.True(p.PlayRuns);
        Assert.Equal(0, p.Panels.Count);
    }

    [Fact]
    public void PopupsOfASceneThatIsGoneArePassedOverWhenTheStackUnwinds()
    {
        using var p = new Popups();
        var old = p.Make("Old");
        old.Show();
        p.LoadEmptyScene("NextScene");
        p.Game.Frames(1);
        // The popup was never closed, yet its scene's end must release the clock, or the next
        // scene would start frozen.
        Assert.True(p.PlayRuns);

        var fresh = p.Make("Fresh");
        fresh.Show();
        Assert.Equal(new[] { "Fresh" }, BasePopup.StackPopup.Select(x => x.GameObject.Name));
        fresh.buttonClose!.Press();
        Assert.Null(BasePopup.CurrentPopup);
        Assert.True(p.PlayRuns);
        // Old was dropped without its close action, and closing Fresh did not try to bring it
        // back.
        Assert.Equal(new[] { "Fresh close" }, p.Calls);
    }

    // Which buttons each show operation leaves, and the labels it puts on yes and no.
    public static TheoryData<string, string?, string?, string, string, bool, bool> ShowCases => new()
    {
        { "YesNoWithClose", null, null, "Yes", "No", true, true },
        { "YesNoWithClose", "", "", "Yes", "No", true, true },
        { "YesNoWithClose", "Go Shop", "Later", "Go Shop", "Later", true, true },
        { "ConfirmWithClose", "OK", null, "OK", "No", true, false },
        { "ConfirmBox", "", null, "Yes", "No", false, false },
        { "ConfirmBox", "Claim", null, "Claim", "No", false, false },
    };

    /// <summary>
    /// A null or empty label falls back to "Yes" or "No". The label for no is set even where its
    /// button is hidden: ConfirmWithClose expects "No" with the button off.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShowCases))]
    public void EachShowOperationShowsItsButtonsAndTheDefaultLabels(string operation, string? yes, string? no,
        string yesLabel, string noLabel, bool close, bool noShown)
    {
        using var p = new Popups();
        var popup = ConfirmPopup.Init();
        // The same arguments go to each operation, so differences in the result come from the
        // operation alone. ConfirmBox takes the default branch.
        Action show = operation switch
        {
            "YesNoWithClose" => () => popup.ShowPopupYesNoWithClose("T", "M", null, null, yes, no, null),
            "ConfirmWithClose" => () => popup.ShowPopupConfirmWithClose("T", "M", null, null, yes, no, null),
            _ => () => popup.ShowConfirmBox("T", "M", null, null, yes, no, null),
        };
        // Shown before with every button, so that each operation must set each one itself.
        popup.ShowPopup("x", "y", null, null, "a", "b", null, true, true);
        show();

        Assert.Equal("T", popup.textTitle!.Text);
        Assert.Equal("M", popup.textMessage!.Text);
        Assert.Equal(yesLabel, popup.textYes!.Text);
        Assert.Equal(noLabel, popup.textNo!.Text);
        Assert.True(Shown(popup.buttonYes));
        Assert.Equal(noShown, Shown(popup.buttonNo));
        Assert.Equal(close, Shown(popup.buttonClose));
    }

    [Fact]
    public void EveryQuestionOfTheGameOpensInItsFormWithItsWords()
    {
        using var p = new Popups();
        foreach (var q in PopupTexts.All)
        {
            // A question without a text of its own needs one from the caller, here the coin
            // notice: CoinsGot(150) gives "You got 150 coins".
            var popup = ConfirmPopup.Ask(q, message: q.Message is null ? PopupTexts.CoinsGot(150) : null);
            Assert.Equal(q.Title, popup.textTitle!.Text);
            Assert.Equal(q.Message ?? "You got 150 coins", popup.textMessage!.Text);
            Assert.Equal(string.IsNullOrEmpty(q.Yes) ? "Yes" : q.Yes, popup.textYes!.Text);
            Assert.Equal(q.Form == PopupForm.YesNoWithClose, Shown(popup.buttonNo));
            Assert.Equal(q.Form != PopupForm.ConfirmBox, Shown(popup.buttonClose));
            // Closed each time, so the next question opens on an empty stack and the final check
            // finds nothing left over.
            BasePopup.CloseCurrentPopup();
        }
        Assert.Null(BasePopup.CurrentPopup);
    }

    [Fact]
    public void YesClosesTheConfirmationBeforeItsActionSoTheActionCanAskAgain()
    {
        using var p = new Popups();
        var first = ConfirmPopup.Init();
        // The yes action opens the same popup object again. This works only because closing comes
        // first: done afterwards, it would shut the notice that the action has just opened.
        first.ShowPopupYesNoWithClose("Free Coins", "Watch?", callBackYes: () =>
            ConfirmPopup.Init().ShowConfirmBox("Congratulation", PopupTexts.CoinsGot(80), () => p.Calls.Add("claimed"), stringYes: "Claim"),
            callBackClose: () => p.Calls.Add("first closed"));

        first.buttonYes!.Press();
        var second = ConfirmPopup.Instance;
        Assert.Same(first, second); // one popup object, shown again with the follow-up notice
        Assert.True(second!.GameObject.ActiveSelf);
        Assert.Same(second, BasePopup.CurrentPopup);
        Assert.Equal("Congratulation", second.textTitle!.Text);
        Assert.Equal("You got 80 coins", second.textMessage!.Text);
        Assert.Equal("Claim", second.textYes!.Text);
        Assert.False(Shown(second.buttonNo));
        Assert.False(p.PlayRuns);
        // The follow-up is open but not yet answered, so "claimed" is still missing.
        Assert.Equal(new[] { "first closed" }, p.Calls);

        second.buttonYes!.Press();
        // The second showing gave no close action and must not keep that of the first, or "first
        // closed" would appear twice.
        Assert.Equal(new[] { "first closed", "claimed" }, p.Calls);
        Assert.False(second.GameObject.ActiveSelf);
        Assert.True(p.PlayRuns);
    }

    [Fact]
    public void TheConfirmationGoesWithItsSceneAndTheNextSceneMakesItsOwn()
    {
        using var p = new Popups();
        var first = ConfirmPopup.Init();
        Assert.Equal("ConfirmPopup", first.GameObject.Name);
        Assert.Same(first, ConfirmPopup.Init()); // asked again while shown: the same object
        p.LoadEmptyScene("NextScene");
        p.Game.Frames(1);
        // The popup belongs to its scene, so the static reference must not hand out a destroyed
        // object.
        Assert.Null(ConfirmPopup.Instance);

        var second = ConfirmPopup.Init();
        Assert.NotSame(first, second);
        Assert.True(second.GameObject.ActiveInHierarchy);
        Assert.Single(p.Engine.Objects, o => o.IsAlive && o.GetComponent<ConfirmPopup>() is not null);
    }

    [Fact]
    public void WithoutItsTemplateTheConfirmationSaysWhatIsMissing()
    {
        // A bare TestGame, because the Popups helper would register the templates.
        using var game = new TestGame();
        game.LoadScene("Bare", _ => { });
        var e = Assert.Throws<InvalidOperationException>(() => ConfirmPopup.Init());
        Assert.Contains("Popup/ConfirmPopup", e.Message);
    }

    // Enter is the gamepad's A and Backspace its B; the arrows are its D-pad.
    [Theory]
    [InlineData("YesNoWithClose", new[] { Key.Enter }, "yes")]
    [InlineData("YesNoWithClose", new[] { Key.Right, Key.Enter }, "no")]
    [InlineData("YesNoWithClose", new[] { Key.Down, Key.Up, Key.Enter }, "yes")]
    [InlineData("YesNoWithClose", new[] { Key.Escape }, "close")]
    [InlineData("YesNoWithClose", new[] { Key.Backspace }, "close")]
    [InlineData("YesNo", new[] { Key.Escape }, "no")]
    [InlineData("ConfirmWithClose", new[] { Key.Right, Key.Enter }, "yes")]
    [InlineData("ConfirmBox", new[] { Key.Escape }, "yes")]
    [InlineData("ConfirmBox", new[] { Key.Left, Key.Space }, "yes")]
    public void KeysMoveTheFocusAndAnswer(string form, Key[] keys, string answer)
    {
        using var p = new Popups();
        var popup = ConfirmPopup.Init();
        // The actions are handed to each form alike, including those for buttons it hides, so a
        // wrong answer shows up in Calls instead of passing unnoticed.
        Action yes = () => p.Calls.Add("yes"), no = () => p.Calls.Add("no"), close = () => p.Calls.Add("close");
        // The cases show what back means in each form: it closes where there is a close button,
        // otherwise answers no, and with neither it answers yes, as in ConfirmBox.
        switch (form)
        {
            case "YesNoWithClose": popup.ShowPopupYesNoWithClose("T", "M", yes, no, null, null, close); break;
            // This form has no show operation of its own here, so the flags are passed directly:
            // no close button, but a no button.
            case "YesNo": popup.ShowPopup("T", "M", yes, no, null, null, close, isShowClose: false, isShowNo: true); break;
            case "ConfirmWithClose": popup.ShowPopupConfirmWithClose("T", "M", yes, no, null, null, close); break;
            default: popup.ShowConfirmBox("T", "M", yes, no, null, null, close); break;
        }
        // Passes the time after opening in which a confirm is ignored, or the first Enter would be
        // lost.
        p.Game.Frames(20);
        // With a single answer button, Right or Left leaves the focus on yes, so the confirm that
        // follows still answers yes.
        foreach (var k in keys) p.Tap(k);

        // Closing runs the close action first; the answer follows.
        var expected = answer == "close" ? new[] { "close" } : new[] { "close", answer };
        Assert.Equal(expected, p.Calls);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.True(p.PlayRuns);
    }

    [Fact]
    public void AConfirmRightAfterOpeningAndTheKeysOfAPopupThatIsNotOnTopDoNothing()
    {
        using var p = new Popups();
        var popup = ConfirmPopup.Init();
        popup.ShowConfirmBox("T", "M", () => p.Calls.Add("yes"));
        p.Tap(Key.Enter, after: 1); // within the first quarter second
        Assert.Empty(p.Calls);
        Assert.True(popup.GameObject.ActiveSelf);

        // A plain popup over it takes the keys; the confirmation below answers nothing.
        var top = p.Make("Top");
        top.Show();
        p.Game.Frames(20);
        p.Tap(Key.Right);
        p.Tap(Key.Enter);
        // Right moved the focus from yes to no. Closing Top then brings the confirmation back, and
        // its "yes" is absent because the same key press did not reach it.
        Assert.Equal(new[] { "Top close", "Top no" }, p.Calls);
        Assert.Same(popup, BasePopup.CurrentPopup);

        // A panel opened over the popups (the loading screen) takes the keys too.
        var overlay = new GameObject("Overlay");
        // Opened on the panel stack directly and not as a popup, so the confirmation stays the
        // current popup yet is no longer the top panel, and that is what decides who gets the
        // keys.
        p.Panels.Open(overlay, "loading");
        p.Tap(Key.Enter);
        Assert.Equal(new[] { "Top close", "Top no" }, p.Calls);
        Assert.True(popup.GameObject.ActiveSelf);
    }
}
