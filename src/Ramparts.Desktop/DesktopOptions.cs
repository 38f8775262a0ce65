/*
 * Turns the desktop program's command line into one settings object, or throws a
 * DesktopOptionsException whose message the launch prints before it exits with code 2. A single
 * pass over the arguments matches each option name and hands its text to a small parser that
 * returns a checked value or throws. Rules that involve two options are tested after the pass, so
 * the order in which options are typed does not matter. Code that reads the result can rely on
 * those rules, and takes 0 or null as "not given".
 */
using System.Globalization;

namespace Ramparts.Desktop;

/// <summary>A command line that cannot be run; the message says what to change.</summary>
public sealed class DesktopOptionsException(string message) : Exception(message);

/// <summary>The desktop program's command line.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Kept by hand beside the switch in Parse: a new option needs its case there and its lines
    /// here. The closing quotes set the margin, so their indentation is stripped from every printed
    /// line.
    /// </summary>
    public const string Usage = """
        Usage: Ramparts [options]
          --data-dir DIR        where progress and settings are saved (default: the user's local application data + "Ramparts")
          --windowed WxH        window size in pixels (default 540x960)
          --frames N            quit after N frames; the last line printed then sums up the frame times:
                                "frames n=… fps=… frame_ms_p50=… frame_ms_p95=…", the first 10 frames
                                (half of a shorter run) left out as warm-up
          --uncapped            no frame limit and no vertical sync, to show how fast it can run
          --screenshot FILE     save the last frame as PNG (needs --frames)
          --fixed-step          every frame moves the game on by 1/60 s however long it took, so that two
                                runs' screenshots can be compared
          --headless            run the game without a window on 1/60 s frames: --frames N of them as fast as it can,
                                or in real time until interrupted
          --state-out FILE      write a JSON summary of the game when it exits
          --state-every N       with --state-out, write the summary every N frames as well, for tools that
                                watch a game as it plays
          --scene N             open the scene with build index N directly instead of starting as a player
                                does (the entry scene, then the tutorial level or, once the tutorial is
                                finished, the home screen): 1 the home screen, 2 the tutorial level (its
                                tutorial runs until finished), 3 to 7 the five levels,
                                80 a walker steered by dragging, 81 the gizmo markers (with --dev),
                                82 a live read-out of the touch input, 83 a sphere overlap query
                                recolouring what it touches, 84 the toon material utilities in an
                                ambiance with buttons that pause and resume time,
                                85 the home screen's name, settings, upgrade and raid popups on their own,
                                90 the steering demo (characters walking around obstacles),
                                91 the battle demo (hundreds of enemies storming a fortress held by troops),
                                92, 93, 94 a crowd of 500, 2,000 or 5,000 animated figures with health bars
                                and effects (to measure drawing, with --uncapped --frames N),
                                95 every figure kind close up, idle, walking and attacking
          --bare-figures N      a measuring tool, not the game: N of the crowd scenes' figures with their
                                shadows and bars, laid out as those scenes lay them out, with nothing else
                                running; with --frames the last line is "bare-figures figures=N … fps=… ms=…"
          --bare-mesh KIND      with --bare-figures: sized (as the game draws them, the default), full,
                                coarse, split (the full mesh with no vertex shared between triangles)
                                or none (the shadows and bars alone)
          --dev                 development build (diagnostics the player never sees: the log console
                                behind the "Log" button at the left edge, the frame counter, gizmos,
                                a "+" on each currency counter that adds 100, a "Clear" button that ends
                                a running wave's enemies, raids of 15 seconds, and the Space and F keys
                                that show a level's win and fail popups)
          --help                show this text
        """;

    /// <summary>
    /// Null leaves the choice to the launch, which falls back on the default data folder and makes
    /// either one a full path.
    /// </summary>
    public string? DataDir { get; private set; }
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    /// <summary>0: run until the window is closed (or the process is interrupted).</summary>
    public int Frames { get; private set; }
    /// <summary>
    /// Non-null implies a windowed run with Frames above 0; Parse refuses other combinations.
    /// </summary>
    public string? Screenshot { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>No frame limit and no vertical sync (headless runs do not wait for the clock either).</summary>
    public bool Uncapped { get; private set; }
    /// <summary>Windowed frames each move the game on by 1/60 s.</summary>
    public bool FixedStep { get; private set; }
    /// <summary>
    /// Null: no state is written. Parse guarantees it is set whenever StateEvery is above 0, and
    /// the periodic writer depends on that.
    /// </summary>
    public string? StateOut { get; private set; }
    /// <summary>0: the state file is written at exit only.</summary>
    public int StateEvery { get; private set; }
    public bool Development { get; private set; }
    public bool Help { get; private set; }
    /// <summary>The scene to open instead of the game's first one.</summary>
    public int? Scene { get; private set; }
    /// <summary>0: the game; else the bare figures measuring tool with this many figures.</summary>
    public int BareFigures { get; private set; }
    /// <summary>
    /// Defaults to Sized, the enum's zero value. The launch reads it only when BareFigures is above
    /// 0.
    /// </summary>
    public BareMesh BareMesh { get; private set; }

    /// <summary>Reads the arguments; both "--name value" and "--name=value" are accepted.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        // A repeated option overwrites the earlier one: "--frames 10 --frames 20" gives 20.
        // Value() also advances i, so a value taken from the next argument is not read again as an
        // option.
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // inline holds a real string only while hasInline is true, so test the flag before
            // reading it.
            string name = arg, inline = null!;
            bool hasInline = false;
            int eq = arg.IndexOf('=');
            // Splits at the first "=" only, so "--data-dir=a=b" gives the value "a=b". With eq > 2
            // at least one character must follow the dashes: "--=x" stays whole and ends up as an
            // unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
                hasInline = true;
            }

            string Value()
            {
                if (hasInline) return inline;
                // A following argument that starts with "--" counts as the next option, so
                // "--frames --dev" reports a missing value. A value that really begins with two
                // dashes has to be written inline, as "--data-dir=--odd".
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new DesktopOptionsException($"{name} needs a value.");
                // Moves the loop's own index: for "--frames 60" at index 0 this returns argument
                // 1, and the loop goes on at 2.
                return args[++i];
            }

            // Refuses "--dev=1" instead of silently dropping the "1". In "--dev 1" the "1" becomes
            // an argument of its own and fails as an unknown option.
            void NoValue()
            {
                if (hasInline) throw new DesktopOptionsException($"{name} takes no value.");
            }

            switch (name)
            {
                case "--data-dir": o.DataDir = NonEmpty(name, Value()); break;
                // ParseSize throws before the assignment, so width and height change together or
                // not at all.
                case "--windowed": (o.Width, o.Height) = ParseSize(Value()); break;
                case "--frames": o.Frames = ParseWhole(name, Value()); break;
                case "--screenshot": o.Screenshot = NonEmpty(name, Value()); break;
                case "--state-out": o.StateOut = NonEmpty(name, Value()); break;
                case "--state-every": o.StateEvery = ParseWhole(name, Value()); break;
                case "--scene": o.Scene = ParseScene(Value()); break;
                case "--bare-figures": o.BareFigures = ParseWhole(name, Value()); break;
                case "--bare-mesh": o.BareMesh = ParseBareMesh(Value()); break;
                case "--headless": NoValue(); o.Headless = true; break;
                case "--uncapped": NoValue(); o.Uncapped = true; break;
                case "--fixed-step": NoValue(); o.FixedStep = true; break;
                case "--dev": NoValue(); o.Development = true; break;
                // Parsing goes on after this, so a bad argument elsewhere still throws and the
                // help text is not shown.
                case "--help" or "-h": NoValue(); o.Help = true; break;
                // Stray values land here too; the message quotes the whole argument, including any
                // "=value" part.
                default: throw new DesktopOptionsException($"Unknown option: {arg}");
            }
        }

        // The figures are opened in place of a chosen scene, and the headless path has no window
        // to draw them in.
        if (o.BareFigures > 0 && (o.Scene != null || o.Headless))
            throw new DesktopOptionsException("--bare-figures draws its own figures in a window: it cannot be used with --scene or --headless.");
        if (o.StateEvery > 0 && o.StateOut == null)
            throw new DesktopOptionsException("--state-every needs --state-out FILE: it says how often that file is written.");
        if (o.Screenshot != null && o.Headless)
            throw new DesktopOptionsException("--screenshot needs a window; it cannot be used with --headless.");
        if (o.Screenshot != null && o.Frames == 0)
            throw new DesktopOptionsException("--screenshot needs --frames N: the shot is of the last frame.");
        return o;
    }

    /// <summary>
    /// Catches the empty inline form, "--data-dir=", which Value() lets through.
    /// </summary>
    static string NonEmpty(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new DesktopOptionsException($"{name} needs a value.") : value;

    static int ParseWhole(string name, string text)
    {
        // NumberStyles.None takes digits alone, so "-5", "+5", " 5" and "1,000" fail, as does a
        // number too large for int. Zero is refused because the properties use 0 for "not given".
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            throw new DesktopOptionsException($"{name} needs a whole number of at least 1, not \"{text}\".");
        return n;
    }

    /// <summary>
    /// Unlike ParseWhole this accepts 0, which is why Scene is nullable. Whether such a scene
    /// exists is found out only when the launch tries to open it.
    /// </summary>
    static int ParseScene(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new DesktopOptionsException($"--scene needs a scene's build index (a whole number), not \"{text}\".");

    /// <summary>
    /// Enum.TryParse reads numbers as well as names, so "2" would come out as Coarse; the int test
    /// turns it away. Case is ignored: "Split" and "split" are the same.
    /// </summary>
    static BareMesh ParseBareMesh(string text) =>
        Enum.TryParse<BareMesh>(text, ignoreCase: true, out var mesh) && Enum.IsDefined(mesh) && !int.TryParse(text, out _)
            ? mesh
            : throw new DesktopOptionsException($"--bare-mesh needs sized, full, coarse, split or none, not \"{text}\".");

    static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        // The count is checked first because parts[1] does not exist for "540", and "540x960x2"
        // gives three parts. Both limits are inclusive: 100x8192 passes, 99x960 does not.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 100 and <= 8192 && h is >= 100 and <= 8192)
            return (w, h);
        throw new DesktopOptionsException($"--windowed needs WIDTHxHEIGHT with each from 100 to 8192, such as 540x960, not \"{text}\".");
    }
}
