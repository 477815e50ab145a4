/*
 * Exercises a single-line text field through simulated keys, typed text and mouse clicks. A test
 * builds a UiRig, puts one field at the centre of its canvas, focuses it by a click or by Focus,
 * and then compares the stored text, the caret position and what the label shows. The label can
 * show less than the stored text, because long text is scrolled. Typing has an effect only while
 * the field has focus.
 */
using Strata.Platform;

namespace Strata.Tests.UI;

public class InputFieldTests
{
    static InputField Field(UiRig rig) =>
        UiFactory.CreateInputField(rig.Canvas.Transform, "Command", new Vec2(0, 0), new Vec2(600, 60), "type a command");

    [Fact]
    public void Typing_goes_in_only_after_the_field_is_pressed()
    {
        using var rig = new UiRig();
        var field = Field(rig);
        rig.Type("ignored");
        Assert.Equal("", field.Text);
        Assert.True(field.Placeholder!.Enabled);

        rig.Click(UiRig.Screen(0, 0));
        Assert.True(field.IsFocused);
        Assert.True(EventSystem.Current.IsEditingText);
        rig.Type("/give 3 33 1");
        Assert.Equal("/give 3 33 1", field.Text);
        Assert.False(field.Placeholder.Enabled);
        Assert.Equal("/give 3 33 1", field.TextComponent!.Value);
    }

    [Fact]
    public void Backspace_delete_and_the_caret_keys_edit_at_the_caret()
    {
        using var rig = new UiRig();
        var field = Field(rig);
        field.Focus();
        rig.Type("/give 3 5");
        // Removes the 5 before the caret but leaves the space, so the next typed text continues
        // the same command.
        rig.Key(Key.Backspace);
        Assert.Equal("/give 3 ", field.Text);
        rig.Type("33 1");
        rig.Key(Key.Home);
        rig.Key(Key.Delete);
        Assert.Equal("give 3 33 1", field.Text);
        rig.Type("/");
        rig.Key(Key.End);
        // End puts the caret at 12 in "/give 3 33 1" and two steps left make it 10, just after
        // "33". The typed 0 goes in there and moves the caret to 11.
        rig.Key(Key.Left);
        rig.Key(Key.Left);
        rig.Type("0");
        Assert.Equal("/give 3 330 1", field.Text);
        Assert.Equal(11, field.CaretPosition);

        // Control characters that arrive as typed text are not inserted.
        rig.Type("\b\t\r");
        Assert.Equal("/give 3 330 1", field.Text);

        // At the start there is nothing before the caret, so Backspace must leave the text alone.
        rig.Key(Key.Home);
        rig.Key(Key.Backspace);
        Assert.Equal("/give 3 330 1", field.Text);
    }

    [Fact]
    public void Held_backspace_repeats_after_a_delay()
    {
        using var rig = new UiRig();
        var field = Field(rig);
        field.Focus();
        rig.Type("abcdefghij");
        rig.Input.SetKey(Key.Backspace, true);
        // The first frame with the key down deletes at once; only the deletions after it wait for
        // the delay.
        rig.Frame();
        Assert.Equal("abcdefghi", field.Text);
        for (int i = 0; i < 29; i++) rig.Frame(); // 0.5 s: the repeat delay
        Assert.Equal("abcdefghi", field.Text);
        for (int i = 0; i < 12; i++) rig.Frame(); // 0.2 s more: a few repeats
        rig.Input.SetKey(Key.Backspace, false);
        rig.Frame();
        // Nine letters were left before repeating began, so this accepts two to six repeats and
        // does not tie the test to an exact rate.
        Assert.InRange(field.Text.Length, 3, 7);
    }

    [Fact]
    public void Enter_submits_and_keeps_the_text_escape_and_a_press_elsewhere_end_editing()
    {
        using var rig = new UiRig();
        var field = Field(rig);
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);

        rig.Click(UiRig.Screen(0, 0));
        rig.Type("/give 0 5 10");
        rig.Key(Key.Enter);
        // Enter raises only the submit event and keeps focus, which is why the list of ended edits
        // gets its first entry from Escape below.
        Assert.Equal(["/give 0 5 10"], submitted);
        Assert.Equal("/give 0 5 10", field.Text);
        Assert.True(field.IsFocused);

        rig.Key(Key.Escape);
        Assert.False(field.IsFocused);
        rig.Type("x");
        Assert.Equal("/give 0 5 10", field.Text);

        rig.Click(UiRig.Screen(0, 0));
        rig.Click(UiRig.Screen(0, 400));
        Assert.False(field.IsFocused);
        // One entry comes from Escape and one from the press outside the field. The text is the
        // same both times because the x typed without focus was dropped.
        Assert.Equal(["/give 0 5 10", "/give 0 5 10"], ended);
        Assert.Single(submitted);
    }

    [Fact]
    public void The_character_limit_holds_for_typing_and_for_code()
    {
        using var rig = new UiRig();
        var field = Field(rig);
        field.CharacterLimit = 5;
        field.Text = "abcdefgh";
        Assert.Equal("abcde", field.Text);
        field.Focus();
        rig.Key(Key.Backspace);
        // Backspace leaves "abcd", so there is room for x alone; y and z are dropped and do not
        // replace anything.
        rig.Type("xyz");
        Assert.Equal("abcdx", field.Text);
    }

    [Fact]
    public void Long_text_scrolls_to_keep_the_caret_in_view_and_a_press_places_the_caret()
    {
        using var rig = new UiRig();
        // 576 px for text at 32 px with the headless measure (19.2 px a character): 30 characters fit.
        var field = Field(rig);
        field.Focus();
        rig.Type("0123456789abcdefghijklmnopqrstuvwxyz");
        // The text has 36 characters and 30 fit, so with the caret at the end the first 6 are
        // scrolled out.
        Assert.Equal("6789abcdefghijklmnopqrstuvwxyz", field.TextComponent!.Value);
        rig.Key(Key.Home);
        Assert.Equal("0123456789abcdefghijklmnopqrst", field.TextComponent.Value);

        // The text starts at the label's left edge (x = 672); the 11th character boundary is 211 px in.
        rig.Click(new Vec2(672 + 10 * 19.2f + 5, 540));
        Assert.Equal(10, field.CaretPosition);
        rig.Type("-");
        Assert.Equal("0123456789-abcdefghijklmnopqrstuvwxyz", field.Text);

        rig.Key(Key.End);
        rig.Key(Key.Escape);
        // Ending the edit scrolls back to the start even though the caret was at the end: ten
        // digits, the dash and 19 letters make the 30 that fit.
        Assert.Equal("0123456789-abcdefghijklmnopqrs", field.TextComponent.Value);
    }

    [Fact]
    public void The_caret_blinks_at_the_caret_position_while_editing()
    {
        using var rig = new UiRig();
        var field = Field(rig);
        field.Focus();
        rig.Type("ab");
        Assert.Equal(2, field.TextComponent!.CaretIndex);
        var seen = new HashSet<int>();
        for (int i = 0; i < 70; i++) { rig.Frame(); seen.Add(field.TextComponent.CaretIndex); }
        // The label's caret index is -1 while the caret is hidden. Seeing exactly -1 and 2 over
        // the 70 frames shows that it blinks without moving.
        Assert.Equal([-1, 2], seen.Order());
        rig.Key(Key.Escape);
        Assert.Equal(-1, field.TextComponent.CaretIndex);
    }
}
