/*
 * Checks how KeyMap turns pairs of action and key names into bindings from physical raylib keys to
 * the game's own keys. Most tests build a map through Map with one or two changes to the defaults,
 * then ask KeysFor which physical keys drive a game key. Together they hold the rule that a
 * physical key drives one game key at a time, so a moved action takes its new key away from
 * whatever used it.
 */
using Raylib_cs;
using Skyburst.Engine.Diagnostics;
using Skyburst.Engine.Input;

namespace Skyburst.Desktop.Tests;

public sealed class KeyMapTests
{
    private static GameLog Log() => new(null, echoToStderr: false, keepLines: true);

    private static KeyMap Map(GameLog log, params (string Action, string Key)[] entries) =>
        KeyMap.FromNames(entries.Select(e => new KeyValuePair<string, string>(e.Action, e.Key)), log);

    [Theory]
    [InlineData(KeyboardKey.Space, Key.Space)]
    [InlineData(KeyboardKey.Left, Key.Left)]
    [InlineData(KeyboardKey.A, Key.A)]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.F11, Key.F11)]
    [InlineData(KeyboardKey.Backspace, Key.Backspace)]
    public void By_default_every_key_is_itself(KeyboardKey physical, Key game)
    {
        Assert.Equal([physical], KeyMap.Default.KeysFor(game));
    }

    [Fact]
    public void The_default_names_give_the_default_map()
    {
        var log = Log();
        var map = KeyMap.FromNames(KeyMap.DefaultNames, log);
        // Both sides are sorted by game key, so the order in which bindings are listed does not
        // matter.
        Assert.Equal(KeyMap.Default.Bindings.OrderBy(b => b.Game), map.Bindings.OrderBy(b => b.Game));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Moving_fire_to_J_frees_Space()
    {
        var map = Map(Log(), ("fire", "J"));
        Assert.Equal([KeyboardKey.J], map.KeysFor(Key.Space));
        Assert.DoesNotContain(map.Bindings, b => b.Physical == KeyboardKey.Space);
    }

    [Fact]
    public void A_key_taken_from_another_action_drives_only_the_new_one()
    {
        var map = Map(Log(), ("missile", "N"));
        Assert.Equal([KeyboardKey.N], map.KeysFor(Key.M));
        // "mine" has N by default; once "missile" takes it, the mine's game key is left with no
        // physical key.
        Assert.Empty(map.KeysFor(Key.N));
    }

    [Fact]
    public void Names_are_matched_without_regard_to_case_and_digits_are_keys()
    {
        var map = Map(Log(), ("FIRE", "leftshift"), ("Mine", "5"));
        Assert.Equal([KeyboardKey.LeftShift], map.KeysFor(Key.Space));
        Assert.Equal([KeyboardKey.Five], map.KeysFor(Key.N));
    }

    [Fact]
    public void A_game_key_name_is_an_action_too()
    {
        var map = Map(Log(), ("Enter", "KpEnter"));
        Assert.Equal([KeyboardKey.KpEnter], map.KeysFor(Key.Enter));
    }

    /// <summary>
    /// Enum.TryParse would accept "32" and "Null" as key values, so these rows show that a plain
    /// enum parse is not enough. A single digit such as "5" is a usable key name, but a number is
    /// not.
    /// </summary>
    [Theory]
    [InlineData("jump", "Space")]
    [InlineData("fire", "Sapce")]
    [InlineData("fire", "32")]
    [InlineData("fire", "")]
    [InlineData("fire", "Null")]
    public void An_entry_it_cannot_use_is_logged_once_and_the_default_stays(string action, string key)
    {
        var log = Log();
        var map = Map(log, (action, key));
        Assert.Single(log.Lines);
        Assert.Equal([KeyboardKey.Space], map.KeysFor(Key.Space));
    }

    [Fact]
    public void Pause_can_move_to_another_key()
    {
        var map = Map(Log(), ("pause", "Tab"));
        Assert.Equal([KeyboardKey.Tab], map.KeysFor(Key.P));
        // Tab now drives pause, so it no longer acts as itself.
        Assert.Empty(map.KeysFor(Key.Tab));
    }
}
