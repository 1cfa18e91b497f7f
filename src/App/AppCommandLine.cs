using System.CommandLine;
using System.CommandLine.Help;

namespace App;

/// <summary>
/// The parser of the command line, built from <see cref="OptionTable"/> (which lists every option, its help and
/// the field it sets), with the rules between options in <see cref="Check"/>.
/// </summary>
internal sealed class AppCommandLine
{
    private readonly Option[] options = new Option[OptionTable.All.Length];

    public AppCommandLine()
    {
        // Field initialisers run before the constructor body, so every option object exists by the
        // time Build registers it.
        Root = Build();
    }

    /// <summary>The version option that the root command brings.</summary>
    private VersionOption Version => Root.Options.OfType<VersionOption>().Single();

    public RootCommand Root { get; }

    private RootCommand Build()
    {
        var root = new RootCommand("Ricochet Run");
        for (var i = 0; i < options.Length; i++)
        {
            root.Add(options[i] = Make(OptionTable.All[i]));
        }
        // A count with --autoplay, a list with --balance.
        var balance = (Option<bool>)OptionOf("--balance");
        OptionOf("--levels").Validators.Add(r =>
        {
            if (r.Tokens.Count != 1 || r.GetValue(balance))
            {
                return;
            }
            var text = r.Tokens[0].Value;
            if (!int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var v))
            {
                r.AddError($"--levels takes a whole number (got '{text}').");
            }
            else if (v < 1)
            {
                r.AddError($"--levels must be 1 or more. (got {v})");
            }
        });
        return root;
    }

    private Option OptionOf(string name) => options[Array.IndexOf(OptionTable.All, OptionTable.Find(name))];

    /// <summary>The parser's option for one line of the table.</summary>
    private static Option Make(OptionTable.Entry entry)
    {
        switch (entry)
        {
            case OptionTable.Flag:
                return new Option<bool>(entry.Name) { Description = entry.Description };
            case OptionTable.Number { Default: { } byDefault } n:
                {
                    var option = new Option<int>(n.Name) { HelpName = n.HelpName, Description = n.Description, DefaultValueFactory = _ => byDefault };
                    option.CustomParser = r => WholeNumber(r, n.Name) ?? 0;
                    InRange(option, n);
                    return option;
                }
            case OptionTable.Number n:
                {
                    var option = new Option<int?>(n.Name) { Description = n.Description, HelpName = n.HelpName };
                    option.CustomParser = r => WholeNumber(r, n.Name);
                    InRange(option, n);
                    return option;
                }
            case OptionTable.Choice c:
                {
                    var option = new Option<int?>(c.Name) { Description = c.Description, HelpName = c.HelpName };
                    option.AcceptOnlyFromAmong(c.Values);
                    return option;
                }
            case OptionTable.Text t:
                {
                    var option = new Option<string?>(t.Name) { Description = t.Description, HelpName = t.HelpName };
                    if (!t.MayBeBlank)
                    {
                        NotBlank(option);
                    }
                    return option;
                }
            default:
                throw new ArgumentException($"No parser for the option {entry.Name}.", nameof(entry));
        }
    }

    /// <summary>
    /// Reads a whole number in the words of this program: the parser's own message names a .NET type. A bad value
    /// is reported as an error, which stops the run with the bad-arguments code.
    /// </summary>
    private static int? WholeNumber(System.CommandLine.Parsing.ArgumentResult r, string name)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        // Allows only digits with an optional leading sign, the same in every culture: "-5" parses
        // and is left to the range check, while "1.5", "1,000", " 5" and a number too large for an
        // int are all reported as not whole numbers.
        if (int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var v))
        {
            return v;
        }
        r.AddError($"{name} takes a whole number (got '{text}').");
        return null;
    }

    private static void NotBlank(Option<string?> option) => option.Validators.Add(r =>
    {
        // Judges only a value that was supplied, such as --scene ""; an absent option has no token
        // and passes.
        if (r.Tokens.Count == 1 && string.IsNullOrWhiteSpace(r.Tokens[0].Value))
        {
            r.AddError($"{option.Name} needs a value ({option.HelpName}), not an empty text.");
        }
    });

    private static void InRange<T>(Option<T> option, OptionTable.Number n)
    {
        if (n.RangeMessage is not { } message)
        {
            return;
        }
        option.Validators.Add(r =>
        {
            // A value that is not a number has already been reported by the parser; reading it would throw.
            if (r.Tokens.Count != 1 || !int.TryParse(r.Tokens[0].Value, System.Globalization.CultureInfo.InvariantCulture, out var v))
            {
                return;
            }
            if (v < n.Min || v > n.Max)
            {
                r.AddError($"{message} (got {v})");
            }
        });
    }

    public RunOptions Read(ParseResult result)
    {
        var read = new RunOptions();
        for (var i = 0; i < options.Length; i++)
        {
            read = OptionTable.All[i] switch
            {
                OptionTable.Flag f => f.Set(read, result.GetValue((Option<bool>)options[i])),
                OptionTable.Number { Default: not null } n => n.Set(read, result.GetValue((Option<int>)options[i])),
                OptionTable.Number n => n.Set(read, result.GetValue((Option<int?>)options[i])),
                OptionTable.Choice c => c.Set(read, result.GetValue((Option<int?>)options[i])),
                OptionTable.Text t => t.Set(read, result.GetValue((Option<string?>)options[i])),
                _ => read,
            };
        }
        // The editor wants room for its palette and panel beside the corridor.
        if (read.Edit is not null)
        {
            read = read with
            {
                Width = result.GetResult(OptionOf("--width")) is not { Implicit: false } ? RunOptions.EditorWidth : read.Width,
                Height = result.GetResult(OptionOf("--height")) is not { Implicit: false } ? RunOptions.EditorHeight : read.Height,
            };
        }
        return read.WithAbsolutePaths();
    }

    /// <summary>Cross-option rules; returns a message, or null when the options fit together.</summary>
    public static string? Check(RunOptions o)
    {
        if (o.Screenshot is not null && o.Frames is null)
        {
            return "--screenshot needs --frames N (the picture is taken of the last frame).";
        }
        if (o.Screenshot is not null && o.Headless)
        {
            return "--screenshot needs the window; drop --headless (use a virtual display such as xvfb-run when there is no screen).";
        }
        // Written over at the end: only a plain file or a new name, never a link, device or folder in its place.
        if (o.Screenshot is not null && Engine.SafeFile.Inspect(o.Screenshot) is var kind and not (Engine.FileKind.Missing or Engine.FileKind.Regular))
        {
            return $"--screenshot '{o.Screenshot}' {Engine.SafeFile.Describe(kind)}; name a plain file or a new one.";
        }
        if (o.AudioFile is { } audio && AudioFileProblem(audio) is { } problem)
        {
            return $"--audio-file '{audio}' {problem}.";
        }
        if (o.Replay is not null && (o.Autoplay || o.Scene is not null))
        {
            return "--replay plays the recorded input; it cannot be combined with --autoplay or --scene.";
        }
        if (o.Force && o.Replay is null)
        {
            return "--force goes with --replay.";
        }
        if (o.Balance && (o.Autoplay || o.Replay is not null || o.Scene is not null || o.Edit is not null))
        {
            return "--balance runs its own headless bots; it does not go with --autoplay, --replay, --scene or --edit.";
        }
        if ((o.Seeds is not null || o.Jobs is not null || o.Baseline is not null) && !o.Balance)
        {
            return "--seeds, --jobs and --baseline go with --balance.";
        }
        if (o.LevelsText is not null && !o.Autoplay && !o.Balance)
        {
            return "--levels needs --autoplay (the bot counts the levels it finishes) or --balance (the levels to measure).";
        }
        if (o.Watch && o.Scene is null)
        {
            return "--watch needs --scene LevelNN or --scene FILE.json (the level whose file is watched).";
        }
        if (o.Content is { } folder && Content.Levels.ContentFolder.Problem(folder) is { } noContent)
        {
            return noContent;
        }
        if (o.Edit is not null && (o.Scene is not null || o.Autoplay))
        {
            return "--edit opens the editor; it does not go with --scene or --autoplay.";
        }
        // A folder would open as an empty level named after it, and only the save would say why it cannot be written.
        if (o.Edit is { } edit && Content.Editor.EditorSession.Resolve(edit, Content.Levels.ContentFolder.Resolve(o.Content)) is var file && Directory.Exists(file))
        {
            return $"--edit takes a level file or a level name; '{file}' is a folder.";
        }
        return null;
    }

    /// <summary>Why a sound file cannot be written at <paramref name="path"/> (an absolute path), or null.</summary>
    private static string? AudioFileProblem(string path)
    {
        var kind = Engine.SafeFile.Inspect(path);
        if (kind is not (Engine.FileKind.Missing or Engine.FileKind.Regular))
        {
            return Engine.SafeFile.Describe(kind) + "; name a plain file or a new one";
        }
        var folder = Path.GetDirectoryName(path);
        return folder is null || Directory.Exists(folder) ? null : $"cannot be written: the folder '{folder}' does not exist";
    }

    /// <summary>
    /// Help is recognised by its action's type, so this needs no instance; the version check
    /// compares against the action object of this instance's own version option.
    /// </summary>
    public static bool IsHelp(ParseResult result) => result.Action is HelpAction;

    /// <summary>True for --version: the parse result's action then prints the version.</summary>
    public bool IsVersion(ParseResult result) => result.Action is not null && result.Action == Version.Action;
}
