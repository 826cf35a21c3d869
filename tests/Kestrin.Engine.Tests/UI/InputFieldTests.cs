/*
 * Checks focus, typing, filtering and display of the text input field. Game builds a form with a
 * field, its two texts and a second panel to press elsewhere, and records what the field's events
 * report. The tests give the field focus with a click, send text or keys through the host, and
 * compare the stored text, the shown text and the recorded events. Typed text counts only while
 * the field has focus, so the click has to come first.
 */
using Kestrin.Engine.Input;
using Kestrin.Engine.Tests.Support;
using Kestrin.Engine.UI;

namespace Kestrin.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// Changes and Ends collect the arguments of onValueChanged and onEndEdit in the order they
    /// arrive.
    /// </summary>
    private sealed class Form
    {
        public InputField Field;
        public Text Shown, Placeholder;
        public readonly List<string> Changes = new(), Ends = new();
    }

    /// <summary>
    /// A limit of 0 means that the length is not limited. The caller disposes the host.
    /// </summary>
    private static (Kestrin.Engine.Hosting.HeadlessHost, Form) Game(ContentType type = ContentType.Standard, int limit = 0)
    {
        var host = TestGame.Start();
        var canvas = host.Canvas().transform;
        var img = host.Panel("IdField", canvas, 0, 300, 600, 100);
        var f = new Form { Field = img.gameObject.AddComponent<InputField>() };
        f.Shown = host.Runtime.CreateObject("Text", img.transform).AddComponent<Text>();
        f.Placeholder = host.Runtime.CreateObject("Placeholder", img.transform).AddComponent<Text>();
        f.Placeholder.text = "Enter ID";
        f.Field.textComponent = f.Shown;
        f.Field.placeholder = f.Placeholder;
        f.Field.contentType = type;
        f.Field.characterLimit = limit;
        f.Field.onValueChanged.AddListener(f.Changes.Add);
        f.Field.onEndEdit.AddListener(f.Ends.Add);
        // Gives the tests something to press that is not the field, which is how an edit is ended
        // from outside.
        host.Panel("Elsewhere", canvas, 0, -300, 600, 100);
        host.Step();
        return (host, f);
    }

    [Fact]
    public void A_press_focuses_the_field_typed_text_goes_in_backspace_removes_and_return_ends_the_edit()
    {
        var (host, f) = Game();
        using var _ = host;
        host.Type("ignored"); // not focused yet
        Assert.Equal("", f.Field.text);
        Assert.True(f.Placeholder.enabled);

        host.Click("IdField");
        Assert.True(f.Field.isFocused);
        Assert.Same(f.Field.gameObject, host.Runtime.Events.currentSelected);
        host.Type("kes");
        // The line break is dropped and does not end the edit, since the Backspace after it still
        // works. Each Type call reports one change, not one per character.
        host.Type("trinn\n");
        host.PressKey(KeyCode.Backspace);
        Assert.Equal("kestrin", f.Field.text);
        Assert.Equal("kestrin", f.Shown.text);
        Assert.False(f.Placeholder.enabled);
        Assert.Equal(new[] { "kes", "kestrinn", "kestrin" }, f.Changes);

        host.PressKey(KeyCode.Return);
        Assert.False(f.Field.isFocused);
        Assert.Null(host.Runtime.Events.currentSelected);
        Assert.Equal(new[] { "kestrin" }, f.Ends);
        host.Type("x");
        Assert.Equal("kestrin", f.Field.text);
    }

    [Fact]
    public void Pressing_elsewhere_ends_the_edit()
    {
        var (host, f) = Game();
        using var _ = host;
        host.Click("IdField");
        host.Type("abc");
        host.Click("Elsewhere");
        Assert.False(f.Field.isFocused);
        Assert.Equal(new[] { "abc" }, f.Ends);
    }

    [Fact]
    public void A_password_is_shown_masked_while_the_text_keeps_the_real_characters()
    {
        var (host, f) = Game(ContentType.Password);
        using var _ = host;
        host.Click("IdField");
        host.Type("s3cret");
        Assert.Equal("s3cret", f.Field.text);
        Assert.Equal("******", f.Shown.text);
        // Assigning the text updates the shown text and the placeholder at once, without a step.
        f.Field.text = "";
        Assert.Equal("", f.Shown.text);
        Assert.True(f.Placeholder.enabled);
    }

    /// <summary>
    /// A minus sign survives only at the front, and letters, points, tabs and control characters
    /// are dropped. With a limit of 3, "98765" keeps its first three digits.
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, 0, "-12a3-4.5", "-12345")]
    [InlineData(ContentType.IntegerNumber, 3, "98765", "987")]
    [InlineData(ContentType.Standard, 5, "HelloWorld", "Hello")]
    [InlineData(ContentType.Standard, 0, "a\tb\u0001c", "abc")]
    public void Typed_and_set_text_obey_the_content_type_and_the_character_limit(ContentType type, int limit, string input, string expected)
    {
        var (host, f) = Game(type, limit);
        using var _ = host;
        host.Click("IdField");
        host.Type(input);
        Assert.Equal(expected, f.Field.text);
        // The raw input is assigned again, so the setter has to apply the same rules as typing.
        f.Field.text = input;
        Assert.Equal(expected, f.Field.text);
    }

    [Fact]
    public void A_field_that_is_not_interactable_takes_no_focus_and_loses_the_focus_it_had()
    {
        var (host, f) = Game();
        using var _ = host;
        host.Click("IdField");
        host.Type("ab");
        // Switching the field off ends the edit immediately: focus is gone and onEndEdit has fired
        // before another frame runs.
        f.Field.interactable = false;
        Assert.False(f.Field.isFocused);
        Assert.Equal(new[] { "ab" }, f.Ends);
        host.Click("IdField");
        Assert.False(f.Field.isFocused);
        host.Type("cd");
        Assert.Equal("ab", f.Field.text);
        f.Field.text = "Login Required!"; // code may still write it
        Assert.Equal("Login Required!", f.Shown.text);
    }
}
