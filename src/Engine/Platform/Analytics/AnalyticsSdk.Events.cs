/*
 * Checks game events and turns the accepted ones into JSON lines on the event file's queue. The
 * resource, progression and design paths each run CanAdd, then the validator, and only then
 * Accept, so a refused event changes nothing but RejectedCount and the log. Accept counts the
 * event and passes its field callback to Record, which adds the category, time and session data.
 * Session start and end records call Record directly, so they are queued without counting as
 * accepted.
 */
using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine.Platform.Analytics;

public sealed partial class AnalyticsSdk
{
    /// <summary>
    /// Relaxed escaping keeps non-ASCII text and characters such as + readable. Line breaks inside
    /// strings are still escaped, so each event stays on one line of the file.
    /// </summary>
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public void AddProgressionEvent(AnalyticsProgressionStatus status, string progression01) =>
        AddProgression(status, progression01, null, null, null);

    public void AddProgressionEvent(AnalyticsProgressionStatus status, string progression01, string? progression02, string? progression03 = null) =>
        AddProgression(status, progression01, progression02, progression03, null);

    /// <summary>A progression event with a score; the score is sent only with Complete and Fail.</summary>
    public void AddProgressionEvent(AnalyticsProgressionStatus status, string progression01, string? progression02, string? progression03, int score) =>
        AddProgression(status, progression01, progression02, progression03, score);

    public void AddDesignEvent(string eventId) => AddDesign(eventId, null);

    public void AddDesignEvent(string eventId, float value) => AddDesign(eventId, value);

    /// <summary>A resource event; sink amounts are recorded negative.</summary>
    public void AddResourceEvent(AnalyticsResourceFlowType flowType, string currency, float amount, string itemType, string itemId)
    {
        if (!CanAdd("resource"))
        {
            return;
        }
        var failure = AnalyticsValidation.ValidateResource(flowType, currency, amount, itemType, itemId, currencies, itemTypes);
        if (Rejected(failure))
        {
            return;
        }
        // Drops the fraction before the sign is applied: a sink of 2.9 is recorded as -2, a source
        // of 2.9 as 2.
        var whole = MathF.Truncate(amount);
        var signed = flowType == AnalyticsResourceFlowType.Sink ? -whole : whole;
        Accept("RESOURCE", "resource", w =>
        {
            w.WriteString("event_id", $"{flowType}:{currency}:{itemType}:{itemId}");
            w.WriteString("flow", flowType.ToString());
            w.WriteString("currency", currency);
            w.WriteNumber("amount", signed);
            w.WriteString("item_type", itemType);
            w.WriteString("item_id", itemId);
        });
    }

    private void AddProgression(AnalyticsProgressionStatus status, string? p01, string? p02, string? p03, int? score)
    {
        if (!CanAdd("progression"))
        {
            return;
        }
        if (Rejected(AnalyticsValidation.ValidateProgression(status, p01, p02, p03)))
        {
            return;
        }
        // This joined text is both the event id's tail and the key for counting attempts, so
        // "world1" and "world1:level2" are counted separately.
        var progression = string.IsNullOrEmpty(p02) ? p01! : string.IsNullOrEmpty(p03) ? $"{p01}:{p02}" : $"{p01}:{p02}:{p03}";
        int? attempt = null;
        // Counts tries per progression in memory; Start leaves the count alone. Fail stores the
        // raised count without sending it, while Complete sends it and removes the entry. Fail,
        // Fail, Complete therefore sends attempt_num 3, and a further Complete sends 1.
        if (status is AnalyticsProgressionStatus.Fail or AnalyticsProgressionStatus.Complete)
        {
            attempts.TryGetValue(progression, out var tries);
            tries++;
            if (status == AnalyticsProgressionStatus.Complete)
            {
                attempt = tries;
                attempts.Remove(progression);
            }
            else
            {
                attempts[progression] = tries;
            }
        }
        // A score passed with Start is dropped here without a warning; the event itself is still
        // accepted.
        var withScore = status != AnalyticsProgressionStatus.Start ? score : null;
        Accept("PROGRESSION", "progression", w =>
        {
            w.WriteString("event_id", $"{status}:{progression}");
            w.WriteString("status", status.ToString());
            w.WriteString("progression01", p01);
            if (!string.IsNullOrEmpty(p02))
            {
                w.WriteString("progression02", p02);
            }
            if (!string.IsNullOrEmpty(p03))
            {
                w.WriteString("progression03", p03);
            }
            if (attempt is { } a)
            {
                w.WriteNumber("attempt_num", a);
            }
            if (withScore is { } s)
            {
                w.WriteNumber("score", s);
            }
        });
    }

    private void AddDesign(string? eventId, float? value)
    {
        if (!CanAdd("design"))
        {
            return;
        }
        if (Rejected(AnalyticsValidation.ValidateDesign(eventId, value)))
        {
            return;
        }
        Accept("DESIGN", "design", w =>
        {
            w.WriteString("event_id", eventId);
            if (value is { } v)
            {
                w.WriteNumber("value", v);
            }
        });
    }

    /// <summary>
    /// Runs before validation, so an event sent too early is counted as rejected once and its
    /// arguments are not examined.
    /// </summary>
    private bool CanAdd(string kind)
    {
        if (IsInitialized)
        {
            return true;
        }
        RejectedCount++;
        Log.Warning(Warn + $"Could not add {kind} event: SDK is not initialized");
        return false;
    }

    private bool Rejected(AnalyticsValidationFailure? failure)
    {
        if (failure is null)
        {
            return false;
        }
        RejectedCount++;
        Log.Warning(Warn + failure.Message);
        return true;
    }

    private void Accept(string type, string category, Action<Utf8JsonWriter> fields)
    {
        AcceptedCount++;
        var line = Record(category, fields);
        if (InfoLogEnabled)
        {
            Log.Info(Info + $"Add {type} event: {line}");
        }
    }

    /// <summary>
    /// The callback runs inside the open root object, so it must write complete properties and
    /// leave the object open for the shared fields that follow.
    /// </summary>
    private string Record(string category, Action<Utf8JsonWriter> fields)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The writer must be disposed before the buffer is read, because disposal flushes its last
        // bytes into it.
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("category", category);
            fields(w);
            w.WriteNumber("client_ts", Now.ToUnixTimeSeconds());
            w.WriteString("session_id", SessionId);
            w.WriteNumber("session_num", SessionNumber);
            w.WriteEndObject();
        }
        var line = Encoding.UTF8.GetString(buffer.WrittenSpan);
        // Initialize sets the file before IsInitialized, and callers check that flag first, so the
        // file is not null here.
        file!.Enqueue(line);
        // After the quit flush, events no longer wait for the timed batch in Tick. A failed write
        // leaves the line queued.
        if (quitFlushed)
        {
            file.Flush();
        }
        return line;
    }
}
