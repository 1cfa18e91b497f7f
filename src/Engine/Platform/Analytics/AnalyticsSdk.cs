using System.Text.Json;

namespace Engine.Platform.Analytics;

/// <summary>
/// Local stand-in for the analytics SDK: configure, initialise, send. Every event is validated by the SDK's
/// rules (<see cref="AnalyticsValidation"/>); a rejected one is logged as a warning and dropped, and so is one
/// sent before <see cref="Initialize"/>. Accepted events get a client timestamp (epoch seconds) and the session
/// id and number, are queued, and are appended as JSON lines to <see cref="EventsFileName"/> in the persistent
/// data folder every <see cref="SendIntervalSeconds"/> seconds in batches, and in full when a session ends
/// (focus loss, quit). One per runtime (<see cref="Current"/>); main thread only. Nothing leaves the machine.
/// </summary>
public sealed partial class AnalyticsSdk : IPlatformTick
{
    public const string EventsFileName = "analytics-events.jsonl";
    public const string StateFileName = "analytics-sdk.json";
    public const double SendIntervalSeconds = 8;

    private const string Info = "Info/GameAnalytics: ";
    private const string Warn = "Warning/GameAnalytics: ";

    private readonly Runtime runtime;
    private readonly List<string> currencies = new();
    private readonly List<string> itemTypes = new();
    private readonly Dictionary<string, int> attempts = new(StringComparer.Ordinal);
    private AnalyticsEventFile? file;
    private DateTimeOffset sessionStart;
    private DateTimeOffset lastSend;
    private bool quitFlushed;

    private AnalyticsSdk(Runtime runtime) => this.runtime = runtime;

    public static AnalyticsSdk Current => For(Runtime.Current);

    public static AnalyticsSdk For(Runtime runtime) => runtime.Local(static r => new AnalyticsSdk(r));

    public bool IsInitialized { get; private set; }

    /// <summary>True between a session's start (initialisation, focus gain) and its end (focus loss, quit).</summary>
    public bool IsSessionActive { get; private set; }

    /// <summary>The current (or last) session's id: a lower-case GUID.</summary>
    public string SessionId { get; private set; } = "";

    /// <summary>The current (or last) session's number, counted on disk across runs from 1.</summary>
    public int SessionNumber { get; private set; }

    /// <summary>Writes "Add ... event" lines for accepted events to the info log.</summary>
    public bool InfoLogEnabled { get; set; }

    public IReadOnlyList<string> Currencies => currencies;

    public IReadOnlyList<string> ItemTypes => itemTypes;

    /// <summary>The events file, once initialised.</summary>
    public string? EventsPath => file?.Path;

    /// <summary>Accepted events not yet written to the file.</summary>
    public int QueuedCount => file?.QueuedCount ?? 0;

    /// <summary>Events accepted since start (for diagnostics and tests).</summary>
    public int AcceptedCount { get; private set; }

    /// <summary>Events rejected by validation or sent before initialisation.</summary>
    public int RejectedCount { get; private set; }

    /// <summary>Declares the resource currencies; before initialisation only, as one valid list.</summary>
    public void ConfigureAvailableResourceCurrencies(params string[] values) =>
        Configure(currencies, values, AnalyticsValidation.ValidateCurrencies(values), "resource currencies");

    /// <summary>Declares the resource item types; before initialisation only, as one valid list.</summary>
    public void ConfigureAvailableResourceItemTypes(params string[] values) =>
        Configure(itemTypes, values, AnalyticsValidation.ValidateItemTypes(values), "resource item types");

    /// <summary>Initialises the SDK and starts a session; later calls do nothing.</summary>
    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }
        var folder = runtime.App.PersistentDataPath;
        file = new AnalyticsEventFile(Path.Combine(folder, EventsFileName));
        IsInitialized = true;
        runtime.App.FocusChanged += OnFocusChanged;
        runtime.App.Quitting += OnQuitting;
        PlatformDriver.Register(runtime, this);
        lastSend = Now;
        StartSession();
    }

    /// <summary>Starts a session (new id, session number + 1 on disk) unless one is active.</summary>
    public void StartSession()
    {
        if (!IsInitialized)
        {
            Log.Warning(Warn + "Could not start session: SDK is not initialized");
            return;
        }
        if (IsSessionActive)
        {
            return;
        }
        // At the top of the range the number stays there instead of wrapping to a negative one.
        var previous = ReadSessionNumber();
        SessionNumber = previous == int.MaxValue ? previous : previous + 1;
        WriteSessionNumber(SessionNumber);
        SessionId = Guid.NewGuid().ToString("D");
        sessionStart = Now;
        IsSessionActive = true;
        Record("session_start", w => { });
    }

    /// <summary>Ends the session: records its length in whole seconds (never negative) and writes every queued event.</summary>
    public void EndSession()
    {
        if (!IsInitialized || !IsSessionActive)
        {
            return;
        }
        var length = Math.Max(0L, (long)(Now - sessionStart).TotalSeconds);
        Record("session_end", w => w.WriteNumber("length", length));
        IsSessionActive = false;
        Flush();
    }

    /// <summary>Writes every queued event now.</summary>
    public void Flush()
    {
        file?.Flush();
        lastSend = Now;
    }

    /// <summary>Once a frame: writes the oldest batch when the send interval has passed.</summary>
    public void Tick(Runtime runtime)
    {
        if (file is null || file.QueuedCount == 0)
        {
            return;
        }
        var now = Now;
        if ((now - lastSend).TotalSeconds >= SendIntervalSeconds)
        {
            lastSend = now;
            file.WriteBatch();
        }
    }

    private DateTimeOffset Now => runtime.WallClock.GetUtcNow();

    private void OnFocusChanged(bool focus)
    {
        if (focus)
        {
            StartSession();
        }
        else
        {
            EndSession();
        }
    }

    private void OnQuitting()
    {
        EndSession();
        Flush();
        // Events the game sends from its own quit handlers come after this one: they are written at once.
        quitFlushed = true;
    }

    private void Configure(List<string> target, string[] values, string? problem, string what)
    {
        if (IsInitialized)
        {
            Log.Warning(Warn + $"Cannot set available {what} after the SDK is initialized; ignored.");
            return;
        }
        if (problem is not null)
        {
            Log.Warning(Warn + $"Validation fail - {problem}; the list is ignored.");
            return;
        }
        target.Clear();
        target.AddRange(values);
    }

    private string StatePath => Path.Combine(runtime.App.PersistentDataPath, StateFileName);

    /// <summary>The state file holds one small object; anything bigger is damaged.</summary>
    private const long MaxStateBytes = 64 * 1024;

    private int ReadSessionNumber()
    {
        var path = StatePath;
        string? problem;
        try
        {
            var bytes = SafeFile.ReadAll(path, MaxStateBytes);
            if (bytes is null)
            {
                return 0;
            }
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("session_num", out var n) && n.ValueKind == JsonValueKind.Number
                && n.TryGetInt32(out var value) && value >= 0)
            {
                return value;
            }
            problem = "field session_num is missing or not a whole number";
        }
        catch (UnsafeFileException e)
        {
            problem = e.Reason;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem = $"could not be read ({e.Message})";
        }
        var aside = SafeFile.MoveAside(path, path + ".corrupt");
        Log.Warning(Warn + $"{path}: {problem}; {(aside is null ? "it could not be moved aside" : $"moved to '{aside}'")}, counting sessions from 0.");
        return 0;
    }

    private void WriteSessionNumber(int value)
    {
        try
        {
            SafeFile.WriteReplace(StatePath, System.Text.Encoding.UTF8.GetBytes(
                "{\"session_num\":" + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(Warn + $"{StatePath}: could not be written ({e.Message}).");
        }
    }
}
