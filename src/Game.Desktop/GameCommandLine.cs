/*
 * Turns the program's arguments into a checked Request. The constructor registers the options with
 * their parsers and validators; Parse runs them, prints the errors or copies the accepted values
 * into a Request, and Request.Apply later makes the process-wide changes. Several values are read
 * twice by the same TryParse or TryResolve method: once in a validator to report an error, and
 * again in Parse to get the result. ExpectedPixel holds one colour check for a screenshot.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Corvel.Vantor;
using Engine.Desktop;
using Tav.Desktop.Demo;

namespace Tav.Desktop;

/// <summary>
/// The executable's options. Bad options print what is wrong and end with exit code 64
/// (the usual "usage error"); <c>--help</c> prints every option. Parsing only checks: what an
/// option changes for the whole process (the start language, the backend) is applied by
/// <see cref="Request.Apply"/> once every option has passed, so a refused command line leaves no trace.
/// </summary>
public sealed class GameCommandLine
{
    public const int UsageError = 64;

    /// <summary>The latest moment "--screenshot-at" takes, in seconds: an hour.</summary>
    public const double MaxScreenshotSeconds = 3600;

    /// <summary>
    /// A plain int, so 0 stands for "not given"; ParseFrames refuses a typed 0, which keeps the two
    /// cases apart.
    /// </summary>
    private readonly Option<int> m_frames = new("--frames")
    {
        Description = "Run N frames, then quit.",
        HelpName = "N",
    };

    private readonly Option<string> m_screenshot = new("--screenshot")
    {
        Description = "Write a PNG of the last frame to PATH.",
        HelpName = "PATH",
    };

    /// <summary>
    /// Nullable, so an absent option stays distinct from a moment in time.
    /// </summary>
    private readonly Option<double?> m_screenshotAt = new("--screenshot-at")
    {
        Description = "With --screenshot: capture the frame on screen SECONDS after launch (the first frame if it came later), then quit.",
        HelpName = "SECONDS",
    };

    private readonly Option<string> m_dataDir = new("--data-dir")
    {
        Description = "Keep saved data (store, preferences) in PATH instead of the user's data folder.",
        HelpName = "PATH",
    };

    private readonly Option<string> m_backend = new("--backend")
    {
        Description = "Connect to the backend at URL (https, or http on the loopback interface: localhost, 127.x.x.x or [::1]); without it the game plays offline.",
        HelpName = "URL",
    };

    private readonly Option<string> m_language = new(LanguageOption.Name)
    {
        Description = "Start in that language (\"arabic\", \"thai\", \"japanese\"...) for this run, without saving it.",
        HelpName = "NAME",
    };

    private readonly Option<string> m_verifyStore = new("--verify-store")
    {
        Description = "(For CI) read the journal in the data folder PATH without changing it; exit 0 when it holds a save of the colony.",
        HelpName = "PATH",
    };

    private readonly Option<string> m_demo = new("--demo")
    {
        Description = "Show the demonstration NAME instead of the colony; 'list' prints them.",
        HelpName = "NAME",
    };

    private readonly Option<string> m_verifyPng = new("--verify-png")
    {
        Description = "Check that the PNG at PATH exists and shows more than one colour (exit 1 if not), then quit.",
        HelpName = "PATH",
    };

    /// <summary>
    /// Takes one value per occurrence, so several pixels mean repeating the option name. A value
    /// after the first is not swallowed as another pixel.
    /// </summary>
    private readonly Option<string[]> m_expectPixel = new("--expect-pixel")
    {
        Description = "With --verify-png: the pixel at X,Y (from the top-left) must have the colour RRGGBB (each channel within 6). Repeatable.",
        HelpName = "X,Y,RRGGBB",
        AllowMultipleArgumentsPerToken = false,
    };

    private readonly Option<bool> m_expectPlain = new("--expect-plain")
    {
        Description = "With --verify-png: the picture must be a single colour throughout (a cover) instead of more than one.",
    };

    private readonly Option<string> m_windowSize = new("--window-size")
    {
        Description = "Open the window at WIDTHxHEIGHT pixels (at least 270x480, the smallest it can be made) instead of 540x960.",
        HelpName = "WIDTHxHEIGHT",
    };

    private readonly Option<string> m_safeArea = new("--safe-area")
    {
        Description = "Treat the screen's borders as unsafe by these pixels, as a notch would (for example 0,90,0,0 for 90 at the top).",
        HelpName = "LEFT,TOP,RIGHT,BOTTOM",
    };

    public GameCommandLine()
    {
        Root = new RootCommand("Duck Colony: a casual duck-colony game.");
        Root.Options.Add(m_frames);
        Root.Options.Add(m_screenshot);
        Root.Options.Add(m_screenshotAt);
        Root.Options.Add(m_dataDir);
        Root.Options.Add(m_backend);
        Root.Options.Add(m_language);
        Root.Options.Add(m_verifyStore);
        Root.Options.Add(m_demo);
        Root.Options.Add(m_verifyPng);
        Root.Options.Add(m_expectPixel);
        Root.Options.Add(m_expectPlain);
        Root.Options.Add(m_safeArea);
        Root.Options.Add(m_windowSize);
        // These two replace the library's own conversion, so that a bad number gets a message
        // naming the option and the range it takes.
        m_frames.CustomParser = static result => ParseFrames(result);
        m_screenshotAt.CustomParser = static result => ParseSeconds(result);
        // This rule joins two options, so it sits on the root command, where both results can be
        // seen. Implicit marks a result the user did not type. "--screenshot-at 0.3" alone is
        // therefore refused, whereas leaving out both passes.
        Root.Validators.Add(result =>
        {
            if (result.GetResult(m_screenshotAt) is { Implicit: false } && result.GetResult(m_screenshot) is null or { Implicit: true })
            {
                result.AddError("--screenshot-at goes with --screenshot PATH.");
            }
        });
        // One rule covers the four path options. The loop variable is new on each pass, so each
        // validator reports the name of its own option.
        foreach (var path in new[] { m_screenshot, m_dataDir, m_verifyStore, m_verifyPng })
        {
            path.Validators.Add(result =>
            {
                if (result.Tokens.Count > 0 && !TryCheckPath(path.Name, result.Tokens[0].Value, out string error))
                {
                    result.AddError(error);
                }
            });
        }
        m_backend.Validators.Add(static result =>
        {
            if (result.Tokens.Count > 0 && !TryCheckBackend(result.Tokens[0].Value, out _, out string error))
            {
                result.AddError(error);
            }
        });
        m_language.Validators.Add(static result =>
        {
            if (result.Tokens.Count > 0 && !LanguageOption.TryResolve(result.Tokens[0].Value, out _, out string error))
            {
                result.AddError(error);
            }
        });
        m_demo.Validators.Add(static result =>
        {
            if (result.Tokens.Count > 0)
            {
                string name = result.Tokens[0].Value;
                // "list" is accepted in any case, and Parse hands the name on as typed, so whoever
                // reads Request.Demo has to ignore case as well.
                if (!string.Equals(name, "list", StringComparison.OrdinalIgnoreCase) && DemoScenes.Find(name) == null)
                {
                    result.AddError($"Unknown demonstration '{name}'. Known: {string.Join(", ", DemoScenes.All.Select(d => d.Name))} (or 'list').");
                }
            }
        });
        m_safeArea.Validators.Add(static result =>
        {
            if (result.Tokens.Count > 0 && !TryParseInsets(result.Tokens[0].Value, out _))
            {
                result.AddError($"--safe-area needs four pixel counts of 0 or more, LEFT,TOP,RIGHT,BOTTOM (for example 0,90,0,0), not '{result.Tokens[0].Value}'.");
            }
        });
        m_windowSize.Validators.Add(static result =>
        {
            if (result.Tokens.Count > 0 && !TryParseWindowSize(result.Tokens[0].Value, out _, out _))
            {
                result.AddError($"--window-size needs WIDTHxHEIGHT from {MinWindow.Width}x{MinWindow.Height} to {MaxWindowSide}x{MaxWindowSide} (for example 1080x1920), not '{result.Tokens[0].Value}'.");
            }
        });
        m_expectPixel.Validators.Add(static result =>
        {
            // The option can be repeated, so each value is checked and each bad one gets its own
            // message.
            foreach (var token in result.Tokens)
            {
                if (!ExpectedPixel.TryParse(token.Value, out _))
                {
                    result.AddError($"--expect-pixel needs X,Y,RRGGBB (for example 10,20,FF8800), not '{token.Value}'.");
                }
            }
        });
    }

    public RootCommand Root { get; }

    /// <summary>"--frames": a whole number from 1 to <see cref="int.MaxValue"/>, with a message that says which bound was missed.</summary>
    private static int ParseFrames(ArgumentResult result)
    {
        // No value to read: answer the same 0 that means "not given" and add no error here.
        if (result.Tokens.Count == 0)
        {
            return 0;
        }
        string text = result.Tokens[0].Value;
        // Read as a long, so that a number beyond int still counts as a number. 3000000000 gets
        // through here and meets the upper bound below with a fitting message.
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n))
        {
            // Digits that overflow even a long, such as twenty nines, end up here and are called
            // too large. Text such as "abc" or "1.5" is told that a whole number is needed.
            if (text.Trim().TrimStart('+').All(char.IsAsciiDigit) && text.Trim().Length > 0)
            {
                result.AddError($"--frames {text} is too large: at most {int.MaxValue}.");
            }
            else
            {
                result.AddError($"--frames needs a positive whole number, not '{text}'.");
            }
            // The value returned beside an error is not used, because Parse answers null once
            // there are errors.
            return 0;
        }
        if (n <= 0)
        {
            result.AddError($"--frames needs a positive whole number, not '{text}'.");
            return 0;
        }
        if (n > int.MaxValue)
        {
            result.AddError($"--frames {text} is too large: at most {int.MaxValue}.");
            return 0;
        }
        // Both bounds have been checked, so the cast loses nothing.
        return (int)n;
    }

    /// <summary>Seconds after launch for "--screenshot-at": a finite number above 0 and at most an hour.</summary>
    private static double? ParseSeconds(ArgumentResult result)
    {
        if (result.Tokens.Count == 0)
        {
            return null;
        }
        string text = result.Tokens[0].Value;
        // NaN answers false to both range comparisons, so the finite test is what stops it. The
        // invariant culture makes the decimal sign a point on every machine. 3600 itself is
        // accepted, 3600.5 is not.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !double.IsFinite(seconds) || seconds <= 0 || seconds > MaxScreenshotSeconds)
        {
            result.AddError($"--screenshot-at needs seconds above 0 and at most {MaxScreenshotSeconds} (for example 0.3), not '{text}'.");
            return null;
        }
        return seconds;
    }

    /// <summary>A path option must name something: not empty, no NUL, and a full path can be made of it.</summary>
    public static bool TryCheckPath(string option, string text, out string error)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            error = $"{option} needs a path, not an empty one.";
            return false;
        }
        if (text.Contains('\0', StringComparison.Ordinal))
        {
            error = $"{option}: a path cannot hold a NUL character.";
            return false;
        }
        // Called only for the exceptions it throws on an unusable path; the result is dropped. The
        // path need not exist. Exceptions outside the filter go on to the caller.
        try
        {
            Path.GetFullPath(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            error = $"{option}: '{text}' is not a usable path ({e.Message}).";
            return false;
        }
        error = string.Empty;
        return true;
    }

    /// <summary>
    /// "--backend": https on any host, or plain http only on the loopback interface (localhost,
    /// 127.0.0.0/8, [::1]), since every loopback address stays on this machine. Changes nothing.
    /// </summary>
    public static bool TryCheckBackend(string address, out string url, out string error)
    {
        // The verdict and the reason both come from BackendAddressPolicy; this method only wraps
        // the reason in a message that names the option. A change of the rule belongs there, while
        // the wording of the advice has to be kept in step here.
        if (!BackendAddressPolicy.IsAllowed(address, address, Array.Empty<string>(), out url, out string refusal))
        {
            error = $"--backend: the address '{address}' is refused ({refusal}). Use https, or http on the loopback interface (localhost, 127.x.x.x or [::1]).";
            return false;
        }
        error = string.Empty;
        return true;
    }

    /// <summary>The smallest window the player can make, and so the smallest "--window-size".</summary>
    private static readonly (int Width, int Height) MinWindow = (new DesktopOptions().MinWidth, new DesktopOptions().MinHeight);

    /// <summary>The longest side "--window-size" takes.</summary>
    public const int MaxWindowSide = 8192;

    /// <summary>"--window-size": WIDTHxHEIGHT in whole pixels, no smaller than the window can be made and no side above <see cref="MaxWindowSide"/>.</summary>
    public static bool TryParseWindowSize(string text, out int width, out int height)
    {
        // Both sizes stay 0 unless the whole text passes, so a caller never sees half a result.
        width = height = 0;
        var parts = text.Split('x', 'X');
        // NumberStyles.None allows digits only: "540x960" and "540X960" pass, while "-540x960",
        // "540 x 960" and "540x960x1" do not. Both limits are inclusive.
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            || w < MinWindow.Width || h < MinWindow.Height || w > MaxWindowSide || h > MaxWindowSide)
        {
            return false;
        }
        (width, height) = (w, h);
        return true;
    }

    /// <summary>Four finite pixel counts of 0 or more, separated by commas.</summary>
    public static bool TryParseInsets(string text, out (float Left, float Top, float Right, float Bottom) insets)
    {
        // The result keeps its default of four zeros until all parts have passed.
        insets = default;
        var parts = text.Split(',');
        if (parts.Length != 4)
        {
            return false;
        }
        var values = new float[4];
        for (int i = 0; i < 4; i++)
        {
            // Parts are trimmed, so "0, 90, 0, 0" works when quoted as one argument. Fractions are
            // allowed, and values above 100,000 are refused along with negative and non-finite
            // ones.
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]) || values[i] < 0 || values[i] > 100_000)
            {
                return false;
            }
        }
        insets = (values[0], values[1], values[2], values[3]);
        return true;
    }

    /// <summary>What the command line asks for.</summary>
    public sealed class Request
    {
        /// <summary>
        /// Created with its defaults and filled in place, so an option that was not given leaves
        /// the default where Parse skips the assignment.
        /// </summary>
        public DesktopOptions Desktop { get; } = new();

        /// <summary>The demonstration to show; "list" to print them; null for the colony.</summary>
        public string? Demo { get; set; }

        /// <summary>
        /// Null when no picture is to be checked; kept as typed, not made a full path.
        /// </summary>
        public string? VerifyPng { get; set; }

        public string? VerifyStore { get; set; }

        /// <summary>
        /// In the order given on the command line; empty when the option is absent, not null.
        /// </summary>
        public List<ExpectedPixel> ExpectedPixels { get; } = new();

        /// <summary>The picture to verify must be one colour throughout.</summary>
        public bool ExpectPlain { get; set; }

        /// <summary>The start language's key, resolved from the name given in any case; null to keep the saved one.</summary>
        public string? Language { get; set; }

        /// <summary>The backend address checked by the parse; null to play offline.</summary>
        public string? Backend { get; set; }

        /// <summary>Applies what the options change for the whole process. Call once, after a parse that passed.</summary>
        public void Apply()
        {
            if (Language != null)
            {
                LanguageOption.Apply(Language);
            }
            if (Backend != null && !BackendCommandLine.TryApply(Backend, out string error))
            {
                throw new InvalidOperationException(error); // the parse already checked it by the same rule
            }
        }
    }

    /// <summary>Parses; on bad options writes the errors and answers null.</summary>
    public Request? Parse(string[] args, TextWriter error, out ParseResult result)
    {
        // Set before the errors are looked at, so the caller has the parse result even when the
        // answer is null.
        result = Root.Parse(args);
        if (result.Errors.Count > 0)
        {
            // Prints every error, so a user can correct several options in one go.
            foreach (var e in result.Errors)
            {
                error.WriteLine(e.Message);
            }
            error.WriteLine("Try --help for the options.");
            return null;
        }
        var request = new Request
        {
            Demo = result.GetValue(m_demo),
            VerifyPng = result.GetValue(m_verifyPng),
            VerifyStore = result.GetValue(m_verifyStore),
            ExpectPlain = result.GetValue(m_expectPlain),
        };
        request.Desktop.Frames = result.GetValue(m_frames);
        // The validator has accepted the name already; this second call is for the key, which is
        // what Apply needs. An absent option gives null and skips the block.
        if (result.GetValue(m_language) is { } language && LanguageOption.TryResolve(language, out string key, out _))
        {
            request.Language = key;
        }
        // The address goes on as typed, because the validator throws away the url it was given.
        // Apply passes this text through BackendCommandLine.TryApply.
        request.Backend = result.GetValue(m_backend);
        if (result.GetValue(m_screenshot) is { } screenshot)
        {
            // Made absolute now, against the directory the program was started in, so a later
            // change of directory does not move the file. Started in /work, "shot.png" becomes
            // /work/shot.png.
            request.Desktop.ScreenshotPath = Path.GetFullPath(screenshot);
        }
        request.Desktop.ScreenshotAtSeconds = result.GetValue(m_screenshotAt);
        // Without the option the pattern fails and DesktopOptions keeps its own width and height.
        if (result.GetValue(m_windowSize) is { } sizeText && TryParseWindowSize(sizeText, out int width, out int height))
        {
            request.Desktop.Width = width;
            request.Desktop.Height = height;
        }
        if (result.GetValue(m_dataDir) is { } dataDir)
        {
            request.Desktop.DataDirectory = Path.GetFullPath(dataDir);
        }
        if (result.GetValue(m_safeArea) is { } insetText && TryParseInsets(insetText, out var insets))
        {
            request.Desktop.SafeAreaInsets = insets;
        }
        // The validator has refused malformed values before this point, so the test here only
        // unpacks the pixels.
        foreach (var text in result.GetValue(m_expectPixel) ?? Array.Empty<string>())
        {
            if (ExpectedPixel.TryParse(text, out var pixel))
            {
                request.ExpectedPixels.Add(pixel);
            }
        }
        return request;
    }
}

/// <summary>A colour a screenshot must have at a pixel (origin top-left).</summary>
public readonly record struct ExpectedPixel(int X, int Y, byte R, byte G, byte B)
{
    /// <summary>
    /// The largest difference allowed in one channel, with the limit itself included.
    /// </summary>
    public const int Tolerance = 6;

    public static bool TryParse(string text, out ExpectedPixel pixel)
    {
        pixel = default;
        var parts = text.Split(',');
        // Exactly six characters are required for the colour, so short forms such as "F80" are
        // refused. The integer style admits a minus sign, hence the separate checks for negative
        // coordinates.
        if (parts.Length != 3 || parts[2].Length != 6
            || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int x) || x < 0
            || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int y) || y < 0
            || !int.TryParse(parts[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int rgb))
        {
            return false;
        }
        // The colour is one number with red on top, and each cast keeps the lowest eight bits.
        // FF8800 gives 255 after the shift by 16, 136 after the shift by 8 and 0 without one.
        pixel = new ExpectedPixel(x, y, (byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        return true;
    }

    /// <summary>
    /// Bytes are subtracted as int, so a negative difference does not wrap round before Abs. For an
    /// expected 255, 249 matches and 248 does not. Alpha is not compared.
    /// </summary>
    public bool Matches(Engine.Color32 c) => Math.Abs(c.R - R) <= Tolerance && Math.Abs(c.G - G) <= Tolerance && Math.Abs(c.B - B) <= Tolerance;

    /// <summary>
    /// Writes the form that TryParse reads, with two hex digits per channel: "10,20,FF8800".
    /// </summary>
    public override string ToString() => $"{X},{Y},{R:X2}{G:X2}{B:X2}";
}
