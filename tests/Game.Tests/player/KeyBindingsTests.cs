/*
 * Checks the rules for binding keys to actions, the names shown for keys and how a key is read
 * from JSON. The binding tests each start from a new KeyBindings, which holds the defaults, call
 * Bind and compare Of with the expected keys; the naming and JSON tests need no bindings at all.
 */
using System.Text.Json;
using Engine;
using Kernel;

namespace Game.Tests.Player;

public sealed class KeyBindingsTests
{
    /// <summary>Whichever comes first in the settings, the action a key is bound to takes it from the one that had it.</summary>
    [Theory]
    [InlineData(KeyAction.Right, Key.A, KeyAction.Left, new[] { Key.LeftArrow })]
    [InlineData(KeyAction.Left, Key.D, KeyAction.Right, new[] { Key.RightArrow })]
    [InlineData(KeyAction.Main, Key.P, KeyAction.Pause, new[] { Key.Escape })]
    public void A_key_bound_to_an_action_is_taken_from_the_action_that_had_it(KeyAction action, Key key, KeyAction had, Key[] left)
    {
        var keys = new KeyBindings();
        // Bind replaces the action's whole list with the one key. Binding A to Right leaves Right
        // with A alone, while Left, which had LeftArrow and A, keeps LeftArrow.
        Assert.True(keys.Bind(action, key));
        Assert.Equal([key], keys.Of(action));
        Assert.Equal(left, keys.Of(had));
    }

    [Fact]
    public void An_action_that_loses_its_last_key_gets_its_free_defaults_and_a_reset_is_seen_at_once()
    {
        var keys = new KeyBindings();
        Assert.True(keys.Bind(KeyAction.Left, Key.J));
        Assert.True(keys.Bind(KeyAction.Pause, Key.K));
        // Left holds only J by now, so giving J to Main empties it. Both of its defaults are free
        // and come back, while Pause keeps K because it lost nothing.
        Assert.True(keys.Bind(KeyAction.Main, Key.J));
        Assert.Equal(KeyBindings.Defaults(KeyAction.Left), keys.Of(KeyAction.Left));
        Assert.Equal([Key.K], keys.Of(KeyAction.Pause));
        Assert.Equal("LEFT / A", keys.Describe(KeyAction.Left));

        keys.Reset();
        foreach (var action in Enum.GetValues<KeyAction>())
        {
            Assert.Equal(KeyBindings.Defaults(action), keys.Of(action));
        }
    }

    [Theory]
    [InlineData(Key.F1, false)]
    [InlineData(Key.F12, false)]
    [InlineData(Key.Tab, false)]
    [InlineData(Key.BackQuote, false)]
    [InlineData(Key.Alpha9, true)]
    public void The_window_and_tool_keys_cannot_be_bound(Key key, bool bound)
    {
        var keys = new KeyBindings();
        Assert.Equal(bound, keys.Bind(KeyAction.Main, key));
        // A refused key must leave the action's defaults untouched as well as return false.
        Assert.Equal(bound ? [key] : KeyBindings.Defaults(KeyAction.Main), keys.Of(KeyAction.Main));
    }

    [Theory]
    [InlineData(Key.Alpha0, "0")]
    [InlineData(Key.Alpha9, "9")]
    [InlineData(Key.Escape, "ESC")]
    [InlineData(Key.Space, "SPACE")]
    [InlineData(Key.Enter, "ENTER")]
    [InlineData(Key.J, "J")]
    public void Keys_are_named_as_the_player_reads_them(Key key, string name) => Assert.Equal(name, KeyBindings.NameOf(key));

    /// <summary>Only a key's own name reads as the key: a number, a name of another case or one this build lacks is dropped.</summary>
    [Theory]
    [InlineData("\"J\"", Key.J)]
    [InlineData("\"65\"", Key.None)]
    [InlineData("\"-5\"", Key.None)]
    [InlineData("\"j\"", Key.None)]
    [InlineData("\"Gamepad9\"", Key.None)]
    [InlineData("7", Key.None)]
    public void A_key_in_the_settings_file_is_read_by_its_name_only(string json, Key key)
    {
        // Plain enum parsing would accept "65" as a number, so the converter has to turn it down;
        // a bad value gives Key.None and does not throw.
        var options = new JsonSerializerOptions { Converters = { new KeyNameConverter() } };
        Assert.Equal(key, JsonSerializer.Deserialize<Key>(json, options));
    }
}
