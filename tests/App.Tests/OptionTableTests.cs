using System.Globalization;

namespace App.Tests;

/// <summary>
/// The one table of options read both ways: by the parser and by the common start's scan, which opens the window
/// before the parser is loaded. Whatever the scan takes, it must read exactly as the parser does.
/// </summary>
public sealed class OptionTableTests
{
    public static TheoryData<string> Names => [.. OptionTable.All.Select(e => e.Name)];

    /// <summary>A value the option takes: a relative path for a text, so that making it absolute is read too.</summary>
    private static string? Sample(OptionTable.Entry entry) => entry switch
    {
        OptionTable.Flag => null,
        OptionTable.Number n => Math.Clamp(7, n.Min, n.Max).ToString(CultureInfo.InvariantCulture),
        OptionTable.Choice c => c.Values[^1],
        OptionTable.Text { MayBeBlank: true } => "3",
        _ => "rel/dir",
    };

    /// <summary>The options the parser reads, or null when it refuses the arguments.</summary>
    private static RunOptions? Parsed(params string[] args)
    {
        var cli = new AppCommandLine();
        var parsed = cli.Root.Parse(args);
        return parsed.Errors.Count > 0 ? null : cli.Read(parsed);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_option_reads_the_same_in_the_scan_and_the_parser_in_every_spelling(string name)
    {
        var entry = OptionTable.Find(name)!;
        var value = Sample(entry);
        string[] args = value is null ? [name] : [name, value];

        var parsed = Parsed(args);
        Assert.NotNull(parsed);
        Assert.NotEqual(Parsed(), parsed);
        var plan = WindowFirst.Plan(args);
        if (entry.Early)
        {
            Assert.Equal(parsed, plan?.Options);
        }
        else
        {
            Assert.Null(plan);
        }

        // Repeated: a switch reads as once, a value is refused; the scan leaves both to the parser.
        var twice = args.Concat(args).ToArray();
        Assert.Equal(value is null ? parsed : null, Parsed(twice));
        Assert.Null(WindowFirst.Plan(twice));
        if (value is null)
        {
            return;
        }
        // Joined to its name, the value reads the same in the parser, and the scan leaves it to the parser.
        Assert.Equal(parsed, Parsed($"{name}={value}"));
        Assert.Null(WindowFirst.Plan([$"{name}={value}"]));
        // Missing, or taken by the next option: the parser refuses or reads it as it says; the scan never guesses.
        Assert.Null(Parsed(name));
        Assert.Null(WindowFirst.Plan([name]));
        Assert.Null(WindowFirst.Plan([name, "--console"]));
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "--frames", "-1" }, { "--frames", "x" }, { "--frames", "1.5" }, { "--frames", "2147483648" },
        { "--fps", "1001" }, { "--fps", "-5" }, { "--seed", "x" }, { "--msaa", "2" }, { "--msaa", "+4" },
        { "--data-dir", " " }, { "--scene", "" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_value_the_parser_refuses_is_never_taken_by_the_scan(string name, string value)
    {
        Assert.True(OptionTable.Find(name)!.Early);
        Assert.Null(Parsed(name, value));
        Assert.Null(WindowFirst.Plan([name, value]));
    }

    [Fact]
    public void A_relative_data_folder_is_absolute_as_the_scan_reads_it()
    {
        var plan = WindowFirst.Plan(["--data-dir", "rel/dir"]);
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "rel", "dir"), plan?.DataDir);
    }
}
