using System.Globalization;
using System.Text;
using Skyburst.Engine.Input;
using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Ui;

/// <summary>
/// A one-line text field for the keyboard: while it has the focus it takes the typed characters, Backspace removes
/// the last one, Enter raises <see cref="Submitted"/>. It shows its text, with a caret, in <see cref="Display"/>.
/// </summary>
/// <remarks>
/// Control characters are never taken; the length is counted as a reader counts characters (an emoji is one). The
/// shown text is only rebuilt when it changes, so an idle field costs nothing a frame.
/// </remarks>
public sealed class UiTextField : Component, IFrameHook
{
    private readonly StringBuilder _text = new(32);
    private bool _dirty = true;

    public UiText? Display { get; set; }
    public int MaxLength { get; set; } = 24;
    public bool Focused { get; set; }
    public string Placeholder { get; set; } = "";
    public UiEvent Submitted { get; } = new();

    public string Text => _text.ToString();

    public void SetText(string text)
    {
        _text.Clear();
        Append(text);
        _dirty = true;
    }

    /// <summary>Types as the player would: what the keyboard gave this frame, then Backspace and Enter.</summary>
    public void Take(InputState input)
    {
        if (input.Typed.Length > 0)
        {
            Append(input.Typed);
            _dirty = true;
        }
        if (input.WasPressed(Key.Backspace) && _text.Length > 0)
        {
            var s = _text.ToString();
            var starts = StringInfo.ParseCombiningCharacters(s);
            _text.Length = starts[^1];
            _dirty = true;
        }
        if (input.WasPressed(Key.Enter)) Submitted.Invoke();
    }

    void IFrameHook.OnFrame(float dt)
    {
        if (Focused)
        {
            Input.WantsText = true;
            Take(Input);
        }
        if (!_dirty || Display == null) return;
        _dirty = false;
        Display.Text = _text.Length == 0 && !Focused ? Placeholder : _text + (Focused ? "_" : "");
    }

    private void Append(ReadOnlySpan<char> typed)
    {
        for (var i = 0; i < typed.Length; i++)
        {
            var c = typed[i];
            if (char.IsControl(c)) continue;
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= typed.Length || !char.IsLowSurrogate(typed[i + 1])) continue;
                if (Length() >= MaxLength) return;
                _text.Append(c).Append(typed[i + 1]);
                i++;
                continue;
            }
            if (char.IsLowSurrogate(c)) continue;
            // A combining mark joins the character before it and does not add to the length.
            if (CharUnicodeInfo.GetUnicodeCategory(c) is not UnicodeCategory.NonSpacingMark && Length() >= MaxLength) return;
            _text.Append(c);
        }
    }

    private int Length() => _text.Length == 0 ? 0 : new StringInfo(_text.ToString()).LengthInTextElements;
}
