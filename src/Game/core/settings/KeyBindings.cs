using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Kernel;

/// <summary>What a bound key does.</summary>
public enum KeyAction
{
    Left,
    Right,
    Pause,
    Main,
}

/// <summary>
/// The keys of the four actions a player can rebind: steering left and right, pause, and the main button (the
/// screen's button to go on, and the chosen control). Each action has one or more keys; a key belongs to one
/// action at most. Kept in the settings file as key names; a name this build does not know is dropped, and an
/// action left without keys falls back to its defaults.
/// </summary>
public sealed class KeyBindings
{
    private static readonly Key[] DefaultLeft = [Key.LeftArrow, Key.A];
    private static readonly Key[] DefaultRight = [Key.RightArrow, Key.D];
    private static readonly Key[] DefaultPause = [Key.Escape, Key.P];
    private static readonly Key[] DefaultMain = [Key.Space, Key.Enter];

    /// <summary>Keys a player cannot take for an action: they work the menus (Tab), the window (F keys) or the game's tools.</summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.Tab or Key.BackQuote or (>= Key.F1 and <= Key.F12);

    public List<Key> Left { get; set; } = [.. DefaultLeft];

    public List<Key> Right { get; set; } = [.. DefaultRight];

    public List<Key> Pause { get; set; } = [.. DefaultPause];

    public List<Key> Main { get; set; } = [.. DefaultMain];

    public static IReadOnlyList<Key> Defaults(KeyAction action) => action switch
    {
        KeyAction.Left => DefaultLeft,
        KeyAction.Right => DefaultRight,
        KeyAction.Pause => DefaultPause,
        _ => DefaultMain,
    };

    public List<Key> Of(KeyAction action) => action switch
    {
        KeyAction.Left => Left,
        KeyAction.Right => Right,
        KeyAction.Pause => Pause,
        _ => Main,
    };

    /// <summary>Whether a key of <paramref name="action"/> is held.</summary>
    public bool Held(KeyAction action)
    {
        var keys = Of(action);
        for (var i = 0; i < keys.Count; i++)
        {
            if (Input.GetKey(keys[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether a key of <paramref name="action"/> went down this frame.</summary>
    public bool Down(KeyAction action)
    {
        var keys = Of(action);
        for (var i = 0; i < keys.Count; i++)
        {
            if (Input.GetKeyDown(keys[i]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Makes <paramref name="key"/> the only key of <paramref name="action"/>, taking it from any other action (an
    /// action that loses its last key gets its defaults back, minus this key). False for a reserved key.
    /// </summary>
    public bool Bind(KeyAction action, Key key)
    {
        if (IsReserved(key))
        {
            return false;
        }
        foreach (var other in Enum.GetValues<KeyAction>())
        {
            if (other != action)
            {
                Of(other).Remove(key);
            }
        }
        var keys = Of(action);
        keys.Clear();
        keys.Add(key);
        Repair();
        return true;
    }

    /// <summary>All four actions back to their default keys.</summary>
    public void Reset()
    {
        foreach (var action in Enum.GetValues<KeyAction>())
        {
            var keys = Of(action);
            keys.Clear();
            keys.AddRange(Defaults(action));
        }
    }

    /// <summary>
    /// After reading a file: drops unknown, reserved and repeated keys, and gives an action without keys the
    /// defaults that no other action holds.
    /// </summary>
    public void Repair()
    {
        Left ??= [];
        Right ??= [];
        Pause ??= [];
        Main ??= [];
        var seen = new HashSet<Key>();
        foreach (var action in Enum.GetValues<KeyAction>())
        {
            Of(action).RemoveAll(k => !Enum.IsDefined(k) || IsReserved(k) || !seen.Add(k));
        }
        foreach (var action in Enum.GetValues<KeyAction>())
        {
            var keys = Of(action);
            if (keys.Count > 0)
            {
                continue;
            }
            foreach (var k in Defaults(action))
            {
                if (seen.Add(k))
                {
                    keys.Add(k);
                }
            }
        }
    }

    /// <summary>The keys of <paramref name="action"/> as the player reads them ("← / A").</summary>
    public string Describe(KeyAction action)
    {
        var keys = Of(action);
        var names = new string[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            names[i] = NameOf(keys[i]);
        }
        return string.Join(" / ", names);
    }

    public static string NameOf(Key key) => key switch
    {
        Key.LeftArrow => "LEFT",
        Key.RightArrow => "RIGHT",
        Key.UpArrow => "UP",
        Key.DownArrow => "DOWN",
        Key.Escape => "ESC",
        Key.Space => "SPACE",
        Key.Enter => "ENTER",
        Key.Backspace => "BACKSPACE",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        _ => key.ToString().ToUpperInvariant(),
    };
}

/// <summary>Keys by name in the settings file; a name this build does not know reads as <see cref="Key.None"/>, which the bindings drop.</summary>
public sealed class KeyNameConverter : JsonConverter<Key>
{
    public override Key Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String)
        {
            reader.Skip();
            return Key.None;
        }
        return Enum.TryParse<Key>(reader.GetString(), ignoreCase: false, out var key) && Enum.IsDefined(key) && !char.IsDigit(reader.GetString()![0]) ? key : Key.None;
    }

    public override void Write(Utf8JsonWriter writer, Key value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteStringValue(value.ToString());
    }
}
