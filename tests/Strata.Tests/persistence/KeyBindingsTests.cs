/*
 * Covers the table of keys for the player's actions, in memory and in its JSON file. The first
 * tests change a fresh KeyBindings with Bind and look at the result through KeyOf or Held. The
 * others pass bindings through BindingsFile in a temporary save folder. KeyBindings.Table lists
 * the actions with their default keys, so walking it compares a whole set of bindings.
 */
using Strata.Persistence;
using Strata.Platform;

namespace Strata.Tests.Persistence;

public class KeyBindingsTests : IDisposable
{
    readonly TempSaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    // action, new key, key the action had, action that had the new key (now holding the old key)
    [InlineData(ControlAction.Jump, Key.J, Key.Space, null)]
    [InlineData(ControlAction.Jump, Key.E, Key.Space, ControlAction.Inventory)]
    [InlineData(ControlAction.WalkForward, Key.S, Key.W, ControlAction.WalkBack)]
    [InlineData(ControlAction.Sprint, Key.LeftControl, Key.LeftControl, ControlAction.Sprint)]
    public void A_key_another_action_has_is_swapped_never_doubled(ControlAction action, Key key, Key old, ControlAction? other)
    {
        var keys = new KeyBindings();
        Assert.True(keys.Bind(action, key));
        Assert.Equal(key, keys.KeyOf(action));
        // Jump taking E leaves Inventory with Space. Binding Sprint to the key it already has must
        // succeed and change nothing.
        if (other is { } o) Assert.Equal(o == action ? key : old, keys.KeyOf(o));
        var all = KeyBindings.Table.Select(t => keys.KeyOf(t.action)).ToList();
        // A key held by two actions would make the distinct count smaller.
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    [InlineData(Key.F1)]
    [InlineData(Key.F12)]
    [InlineData(Key.Alpha1)]
    [InlineData(Key.Alpha9)]
    [InlineData(Key.None)]
    public void The_games_own_keys_cannot_be_bound(Key key)
    {
        var keys = new KeyBindings();
        // A refusal is reported by false and must leave the earlier key in place, here Space.
        Assert.False(keys.Bind(ControlAction.Jump, key));
        Assert.Equal(Key.Space, keys.KeyOf(ControlAction.Jump));
    }

    [Fact]
    public void The_arrows_walk_as_second_keys_only_while_no_action_has_them()
    {
        var keys = new KeyBindings();
        var input = new InputState();
        input.SetKey(Key.Up, true);
        Assert.True(keys.Held(input, ControlAction.WalkForward));
        // Up stays pressed throughout, so the changed answers come from the bindings alone and not
        // from new input.
        keys.Bind(ControlAction.Jump, Key.Up);
        Assert.False(keys.Held(input, ControlAction.WalkForward));
        Assert.True(keys.Held(input, ControlAction.Jump));
    }

    [Fact]
    public void Bindings_are_read_back_as_written_by_key_name()
    {
        var keys = new KeyBindings();
        keys.Bind(ControlAction.Jump, Key.J);
        keys.Bind(ControlAction.Inventory, Key.Tab);
        BindingsFile.Write(keys);
        string json = File.ReadAllText(Path.Combine(folder.Root, "bindings.json"));
        // The text has no space after the colon, and keys are stored by name rather than number.
        Assert.Contains("\"jump\":\"J\"", json);
        Assert.Contains("\"inventory\":\"Tab\"", json);
        var read = BindingsFile.Read();
        // Going through the whole table also shows that actions left alone keep their defaults.
        Assert.All(KeyBindings.Table, t => Assert.Equal(keys.KeyOf(t.action), read.KeyOf(t.action)));
    }

    /// <summary>
    /// The name must match exactly, so "j" fails. "999" matters because Enum.TryParse accepts
    /// digits as a value. F5 and Escape are real keys that may not be bound. An unknown action such
    /// as "fly" is reported, but the good entry for jump still counts.
    /// </summary>
    [Theory]
    [InlineData("{\"jump\":\"Banana\"}", "jump", Key.Space)]
    [InlineData("{\"jump\":\"F5\"}", "jump", Key.Space)]
    [InlineData("{\"jump\":\"Escape\"}", "jump", Key.Space)]
    [InlineData("{\"jump\":7}", "jump", Key.Space)]
    [InlineData("{\"jump\":\"j\"}", "jump", Key.Space)]
    [InlineData("{\"jump\":\"999\"}", "jump", Key.Space)]
    [InlineData("{\"jump\":\"J\",\"fly\":\"J\"}", "fly", Key.J)]
    public void An_unusable_entry_keeps_its_default_with_one_log_line_naming_it(string json, string named, Key jump)
    {
        File.WriteAllText(BindingsFile.Path, json);
        // The log is shared, so earlier lines are dropped before counting.
        Log.ClearRecent();
        var read = BindingsFile.Read();
        Assert.Equal(jump, read.KeyOf(ControlAction.Jump));
        var lines = Log.Recent().Where(l => l.Contains("bindings file")).ToList();
        Assert.Single(lines);
        Assert.Contains(named + " unusable", lines[0]);
    }

    [Fact]
    public void A_file_whose_keys_clash_with_the_defaults_left_over_gives_every_default()
    {
        // Jump takes W, and walking forward (not in the file) would keep W too.
        File.WriteAllText(BindingsFile.Path, "{\"jump\":\"W\",\"fly\":\"G\"}");
        var read = BindingsFile.Read();
        // Nothing is swapped to settle the clash: even Jump, whose own entry is usable, goes back
        // to its default.
        Assert.All(KeyBindings.Table, t => Assert.Equal(t.key, read.KeyOf(t.action)));
    }
}
