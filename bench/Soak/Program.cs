using System.Diagnostics;
using System.Globalization;

// The long-run memory soak: plays the game headless with the bot for many levels in a process of its own (as a
// player's long session would run it), samples the process's resident memory four times a second and reports it
// per 1,000 levels. The figure to hold: from the second thousand on, each thousand's mean within 5 % of the lowest
// (the first thousand includes the warm-up: the JIT, the first levels' assets, the heap finding its size).
//   dotnet run -c Release --project bench/Soak [-- --levels 6000]
var levels = 6000;
for (var i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--levels")
    {
        levels = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    }
}
const int Block = 1000;
const double Tolerance = 0.05;
var game = Path.Combine(AppContext.BaseDirectory, "RicochetRun.dll");
var data = Directory.CreateTempSubdirectory("rr-soak-").FullName;
var start = new ProcessStartInfo("dotnet")
{
    ArgumentList = { game, "--headless", "--autoplay", "--levels", levels.ToString(CultureInfo.InvariantCulture), "--data-dir", data },
    RedirectStandardOutput = true,
    RedirectStandardError = true,
};
var watch = Stopwatch.StartNew();
using var child = Process.Start(start) ?? throw new InvalidOperationException("The game could not be started.");
var played = 0;
var errors = 0;
child.ErrorDataReceived += (_, e) =>
{
    if (e.Data is { Length: > 0 } line)
    {
        Interlocked.Increment(ref errors);
        Console.Error.WriteLine($"game: {line}");
    }
};
child.BeginErrorReadLine();
var reader = Task.Run(() =>
{
    while (child.StandardOutput.ReadLine() is { } line)
    {
        if (line.StartsWith("level ", StringComparison.Ordinal))
        {
            Interlocked.Increment(ref played);
        }
    }
});
// Samples per block of levels, by the level count at the time of the sample.
var blocks = new List<List<long>>();
while (!child.HasExited)
{
    var rss = Status(child.Id, "VmRSS:");
    var block = Volatile.Read(ref played) / Block;
    if (rss > 0 && block < (levels + Block - 1) / Block)
    {
        while (blocks.Count <= block)
        {
            blocks.Add(new List<long>());
        }
        blocks[block].Add(rss);
    }
    Thread.Sleep(250);
}
await reader;
child.WaitForExit();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"soak: {played} levels in {watch.Elapsed.TotalMinutes:0.0} min, exit code {child.ExitCode}, {errors} line(s) on stderr"));
Console.WriteLine("levels        mean MB   max MB   samples");
var means = new List<double>();
for (var b = 0; b < blocks.Count; b++)
{
    if (blocks[b].Count == 0)
    {
        continue;
    }
    var mean = blocks[b].Average() / 1024.0;
    if (b > 0)
    {
        means.Add(mean);
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{b * Block + 1,5}-{Math.Min(levels, (b + 1) * Block),-6} {mean,8:0.0} {blocks[b].Max() / 1024.0,8:0.0} {blocks[b].Count,9}"));
}
try
{
    Directory.Delete(data, true);
}
catch (IOException)
{
}
if (means.Count == 0)
{
    Console.WriteLine("soak: too few levels for a figure past the first thousand.");
    return 1;
}
var spread = (means.Max() - means.Min()) / means.Min();
var flat = spread <= Tolerance;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"soak: from level {Block + 1} on the thousands' means lie within {spread * 100:0.0} % ({(flat ? "flat" : "NOT flat")}: at most {Tolerance * 100:0} %)"));
return flat && child.ExitCode == 0 && errors == 0 ? 0 : 1;

// A "kB" figure of /proc/<pid>/status; 0 when the process has gone.
static long Status(int pid, string key)
{
    try
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith(key, StringComparison.Ordinal))
            {
                return long.Parse(line.AsSpan(key.Length).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            }
        }
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
    }
    return 0;
}
