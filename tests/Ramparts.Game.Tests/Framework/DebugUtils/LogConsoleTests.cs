/*
 * Runs the log console inside a development TestGame and checks what its lines, toggles and
 * buttons show. The constructor loads a scene, creates the console and steps one frame, so each
 * test begins with a console already in place. A test writes through the engine's Log and then
 * calls Step, because a message stays pending until a frame prints it. Results are read from the
 * console's Lines and from components searched for in the loaded scenes.
 */
using Ramparts.Engine;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Framework.DebugUtils;

namespace Ramparts.Game.Tests.Framework.DebugUtils;

/// <summary>The development build's log console: lines, repeats, the type toggles and their counters, clearing, its lock, and the frame counter.</summary>
public sealed class LogConsoleTests : IDisposable
{
    /// <summary>
    /// The development flag decides whether LogConsole.Create returns a console at all; without it
    /// the result is null, so the constructor's use of _console depends on it.
    /// </summary>
    readonly TestGame _game = new(dataFolder: false, development: true);
    readonly LogDisplayManager _console;

    public LogConsoleTests()
    {
        _game.LoadScene(() => new GameObject("Scene Thing"));
        _console = LogConsole.Create(_game.Engine)!;
        Step();
    }

    public void Dispose() => _game.Dispose();

    void Step(int frames = 1) => _game.Host.Step(frames);
    Log Log => _game.Engine.Log;
    /// <summary>
    /// Each read copies the list into a new array, so a test can hold on to the lines after the
    /// console has dropped them.
    /// </summary>
    LogElementController[] Lines => _console.Lines.ToArray();
    /// <summary>
    /// Finds the toggle by its type and returns its counter text, such as "W: 4". Single throws
    /// unless exactly one toggle has that type. Exceptions are counted on the Error toggle, so
    /// tests ask for that one.
    /// </summary>
    string Toggle(LogType type) => _game.Engine.Scenes.FindAll<LogToggleController>().Single(t => t.ButtonLogType == type).StackTxt!.Text;

    [Fact]
    public void A_repeat_counts_up_its_line_and_a_different_stack_trace_is_a_new_line()
    {
        // Text, type and stack trace all match, so these three share one line with a count of 3.
        // The write after the loop differs only in its trace and opens a second line, while the
        // toggle counts messages and not lines: 3 + 1 = 4.
        for (int i = 0; i < 3; i++) Log.Write("Low on gold", LogType.Warning, "at Shop.Buy");
        Log.Write("Low on gold", LogType.Warning, "at Shop.Sell");
        Step();

        Assert.Equal(2, Lines.Length);
        Assert.Equal("[Warning] : Low on gold\nat Shop.Buy", Lines[0].FullLog);
        Assert.Equal(3, Lines[0].StackCount);
        Assert.Equal("3", Lines[0].StackText!.Text);
        Assert.Equal("", Lines[1].StackText!.Text); // the template's text until the first repeat
        Assert.Equal("W: 4", Toggle(LogType.Warning));
        Assert.Equal(new Color(1f, 235f / 255f, 4f / 255f, 1f), Lines[0].LogText!.Color);
    }

    /// <summary>
    /// Line breaks at the end of a trace are dropped, and a trace of nothing but blanks adds no
    /// line. Breaks and indentation between two trace lines stay as written.
    /// </summary>
    [Theory]
    [InlineData("", "[Log] : Wave 3")]
    [InlineData("\n \r\n", "[Log] : Wave 3")]
    [InlineData("at Shop.Buy\n   at Shop.Tap\n", "[Log] : Wave 3\nat Shop.Buy\n   at Shop.Tap")]
    public void A_line_ends_with_its_text_or_its_stack_trace_never_with_an_empty_line(string stackTrace, string shown)
    {
        Log.Write("Wave 3", LogType.Log, stackTrace);
        Step();
        Assert.Equal(shown, Assert.Single(Lines).FullLog);
    }

    [Fact]
    public void The_hundredth_message_shows_99_plus_on_its_line_and_its_toggle()
    {
        // 99 is the highest count shown as a number; the one further write below makes 100, which
        // shows as "99+" on the line and the toggle alike.
        for (int i = 0; i < 99; i++) Log.Write("Boom", LogType.Exception, "");
        Step();
        Assert.Equal("99", Lines[0].StackText!.Text);
        Assert.Equal("E: 99", Toggle(LogType.Error));
        Log.Write("Boom", LogType.Exception, "");
        Step();
        Assert.Equal("99+", Lines[0].StackText!.Text);
        Assert.Equal("E: 99+", Toggle(LogType.Error));
    }

    [Fact]
    public void Beyond_the_most_lines_the_oldest_goes_and_a_long_text_is_cut()
    {
        _console.MaxElementCount = 2;
        // The texts must differ, since equal ones would stack on a single line and never reach the
        // limit of 2.
        foreach (var text in new[] { "one", "two", "three" }) Log.Write(text, LogType.Log, "");
        Step();
        Assert.Equal(new[] { "[Log] : two", "[Log] : three" }, Lines.Select(l => l.FullLog));

        var line = Lines[0];
        // The dots appear once the length reaches the limit, not only beyond it: ten characters
        // keep all ten and gain "...", while nine are shown unchanged.
        line.MaxCharCount = 10;
        line.SetLogText("0123456789", LogType.Log);
        Assert.Equal("0123456789...", line.LogText!.Text);
        line.SetLogText("012345678", LogType.Log);
        Assert.Equal("012345678", line.LogText.Text);
    }

    [Fact]
    public void The_error_toggle_hides_errors_and_exceptions_now_and_later_but_never_asserts()
    {
        Log.Write("bad", LogType.Error, "");
        Log.Write("worse", LogType.Exception, "");
        Log.Write("checked", LogType.Assert, "");
        Log.Write("fine", LogType.Log, "");
        Step();
        var errors = _game.Engine.Scenes.FindAll<Toggle>().Single(t => t.Name == "Errors Toggle");
        errors.IsOn = false;
        // A message of a hidden type still gets its line, only an inactive one, so it is the fifth
        // entry below and can come back when the toggle is switched on.
        Log.Write("later", LogType.Error, "");
        Step();

        Assert.Equal(new[] { false, false, true, true, false }, Lines.Select(l => l.GameObject.ActiveSelf));
        Assert.True(_console.BlockError);
        errors.IsOn = true;
        // No Step comes before this check: setting IsOn changes the existing lines at once.
        Assert.Equal(new[] { true, true, true, true, true }, Lines.Select(l => l.GameObject.ActiveSelf));
    }

    [Fact]
    public void Clearing_removes_every_line_and_the_counters_show_0()
    {
        Log.Write("bad", LogType.Error, "");
        Log.Write("fine", LogType.Log, "");
        Step();
        // Taken before clearing, because the console's own list is empty straight afterwards and
        // the line objects could not be checked any more.
        var lines = Lines;
        _console.ClearButtonClicked();
        Assert.Empty(_console.Lines);
        Assert.Equal("0", Toggle(LogType.Error));
        Assert.Equal("0", Toggle(LogType.Log));
        // The list empties at once, but the line objects are only expected to be gone after a
        // little running time.
        _game.Host.Run(0.2f);
        Assert.All(lines, l => Assert.False(l.IsAlive));
        Log.Write("again", LogType.Log, "");
        Step();
        Assert.Equal("I: 1", Toggle(LogType.Log));
    }

    /// <summary>
    /// Presses at the element's place on the screen instead of calling its handler, so anything
    /// lying over it would take the tap. The Step lets the press take effect before the caller
    /// looks.
    /// </summary>
    void TapOn(Component element)
    {
        _game.Host.Tap(OnScreen.Centre(element));
        Step();
    }

    /// <summary>
    /// Four lines are printed: one error, one warning and two infos. Switching off a type leaves 4
    /// - 1 = 3 or 4 - 2 = 2, and clearing leaves none.
    /// </summary>
    [Theory]
    [InlineData("Errors Toggle", 3)]
    [InlineData("Warnings Toggle", 3)]
    [InlineData("Info Toggle", 2)]
    [InlineData(LogConsole.ClearButtonName, 0)]
    public void Once_lines_have_printed_the_clear_button_and_each_type_toggle_still_take_their_presses(string control, int linesLeft)
    {
        Log.Write("bad", LogType.Error, "");
        Log.Write("careful", LogType.Warning, "");
        Log.Info("one");
        Log.Info("two");
        Step();
        TapOn(_console.ShowButton!.Transform);
        Step(10);
        Assert.Equal(4, _console.ShownLineCount);

        var pressed = _game.Engine.Scenes.FindAll<Selectable>().Single(s => s.Name == control);
        // Checked before the tap so that a control covered by something else fails here, apart
        // from one that is reached but ignores its press.
        Assert.Same(pressed.GameObject, _game.Engine.InterfaceHitTest(OnScreen.Centre(pressed))?.GameObject);
        TapOn(pressed);
        Assert.Equal(linesLeft, _console.ShownLineCount);
    }

    [Fact]
    public void The_console_opens_survives_a_scene_change_and_copies_a_line()
    {
        Log.Info("Hello from the level");
        Step();
        _console.ShowButtonClicked();
        Step(10);
        Assert.True(_console.IsListShown);
        Assert.Equal(1, _console.ShownLineCount);
        Assert.False(_console.ShowButton!.ActiveSelf);

        // The next scene brings a console of its own: a stray that switches itself off.
        LogDisplayManager? second = null;
        _game.LoadScene(() => second = new GameObject("Second").AddComponent<LogDisplayManager>(), index: 1);
        Assert.False(second!.GameObject.ActiveSelf);
        Assert.Same(_console, LogDisplayManager.Instance);
        Assert.Single(_console.Lines);

        // Opens the full text of the line, from which the copy button takes what it puts on the
        // clipboard, type prefix included.
        _console.Lines[0].ShowFullLogButtonClicked();
        var copy = _game.Engine.Scenes.FindAll<Button>().Single(b => b.Name == LogConsole.CopyButtonName);
        copy.OnClick.Invoke();
        Assert.Equal("[Log] : Hello from the level", _game.Engine.Clipboard.GetText());
        _console.HideButtonClicked();
        Assert.False(_console.IsListShown);
        Assert.Equal(0, _console.ShownLineCount);
    }

    [Fact]
    public void A_release_build_switches_the_console_off_and_collects_nothing()
    {
        // Covers both ways to a console in a release game: Create returns null, and a manager
        // added to a scene by hand switches itself off and leaves messages unqueued.
        using var release = new TestGame(dataFolder: false);
        Assert.Null(LogConsole.Create(release.Engine));
        LogDisplayManager? console = null;
        release.LoadScene(() => console = new GameObject("Console").AddComponent<LogDisplayManager>());
        release.Engine.Log.Info("nobody listens");
        Assert.False(console!.GameObject.ActiveSelf);
        Assert.Equal(0, console.PendingCount);
    }

    /// <summary>Logs a line each time a console line is made, as printing code might.</summary>
    sealed class ChattyLine : Component
    {
        /// <summary>
        /// The count outlives a test on its thread, so the test sets it to 0 before any line is
        /// made.
        /// </summary>
        [ThreadStatic] public static int Made;
        // Capped, so that a console printing in the same drain shows the fault rather than hanging.
        protected override void Awake() { if (++Made <= 20) Debug.Log("line made " + Made); }
    }

    [Fact]
    public void A_line_logged_while_printing_waits_for_the_next_frame()
    {
        ChattyLine.Made = 0;
        // Placed on the template so that each printed line carries a copy, whose Awake logs. The
        // first frame prints "first" and leaves "line made 1" pending; the second prints that and
        // leaves "line made 2".
        _console.LogElementTemplate!.GameObject.AddComponent<ChattyLine>();
        Log.Info("first");
        Step();
        // Printed in the same drain, each line would bring the next and the frame would never end.
        Assert.Single(_console.Lines);
        Assert.Equal(1, _console.PendingCount);
        Step();
        Assert.Equal(2, _console.Lines.Count);
        Assert.Equal(1, _console.PendingCount);
    }

    [Fact]
    public void Lines_from_worker_threads_all_arrive_while_frames_run()
    {
        Log.Sink = null; // the test's sink is for the main thread only
        const int threads = 4, each = 500;
        // All messages are identical and fold into one line, so its count must be 4 * 500 = 2000;
        // a lost or doubled message would change it. Frames run while the workers write, so that
        // writing and printing overlap.
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (int i = 0; i < each; i++) Log.Write("from a worker", LogType.Warning, "");
        })).ToArray();
        foreach (var w in workers) w.Start();
        while (workers.Any(w => w.IsAlive)) Step();
        // The last messages may arrive after the loop's final frame, so further frames are needed
        // to print them.
        Step(2);

        Assert.Single(_console.Lines);
        Assert.Equal(threads * each, _console.Lines[0].StackCount);
        Assert.Equal("W: 99+", Toggle(LogType.Warning));
        Assert.Equal(0, _console.PendingCount);
    }

    [Fact]
    public void The_frame_counter_shows_each_second_its_frames_and_their_mean_time()
    {
        var counter = _game.Engine.Scenes.FindAll<FPSCounter>().Single();
        Assert.Equal("---", counter.FpsText!.Text);
        Assert.Equal("---ms", counter.FrameTimeText!.Text);
        _game.Engine.Clock.TimeScale = 0f; // real time: pausing the game does not stop it

        // Frames until the counter writes its text again (marked blank after each refresh).
        int FramesToRefresh()
        {
            counter.FpsText.Text = "";
            int frames = 0;
            // The cap ends the loop if the text is never written; the 200 then returned lies
            // outside both expected ranges and fails the test.
            do { Step(); frames++; } while (counter.FpsText.Text == "" && frames < 200);
            return frames;
        }

        FramesToRefresh(); // the window the constructor's frame began
        // A whole window: 61 frames of 1/60 s, or 60 when their sum already lies above 1 s.
        int frames = FramesToRefresh();
        Assert.InRange(frames, 60, 61);
        Assert.Equal(frames.ToString(), counter.FpsText.Text);
        Assert.Equal("16.67ms", counter.FrameTimeText.Text);
        // Changed right after a refresh, so the next window holds only the slower frames and its
        // mean is 1000 / 30 = 33.33 ms.
        _game.Host.FrameTime = 1f / 30f;
        frames = FramesToRefresh();
        Assert.InRange(frames, 30, 31);
        Assert.Equal("33.33ms", counter.FrameTimeText.Text);
    }
}
