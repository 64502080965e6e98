/*
 * Holds the text of an entry field and edits it from typed characters while isFocused is set. A
 * click or a selection sets the focus, ProcessTyping builds the new text from the frame's
 * characters, and Enter or a deselect ends the edit through DeactivateInputField. Every text
 * change, typed or assigned, passes through Set, which enforces the length limit, updates the
 * label and placeholder through Refresh, and only then raises onValueChanged.
 */
using System.Text;

namespace Korvath.Engine.UI;

/// <summary>
/// A one-line text entry. Pressing it focuses it; while focused and selected it takes the frame's typed text
/// (<see cref="Input.inputString"/>): characters the <see cref="contentType"/> allows are added up to
/// <see cref="characterLimit"/> (0 = no limit), '\b' erases, Enter submits (<see cref="onSubmit"/>, then
/// <see cref="onEndEdit"/>) and ends editing. Losing the selection ends editing too.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    /// <summary>Which characters the field accepts.</summary>
    public enum ContentType
    {
        Standard = 0,
        Autocorrected = 1,
        IntegerNumber = 2,
        DecimalNumber = 3,
        Alphanumeric = 4,
        Name = 5,
        EmailAddress = 6,
        Password = 7,
        Pin = 8,
    }

    private string _text = string.Empty;
    private Text? _textComponent;

    public EngineEvent<string> onValueChanged { get; set; } = new();

    public EngineEvent<string> onEndEdit { get; set; } = new();

    public EngineEvent<string> onSubmit { get; set; } = new();

    public int characterLimit { get; set; }

    public ContentType contentType { get; set; } = ContentType.Standard;

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder { get; set; }

    /// <summary>The label showing the text (masked for passwords and pins).</summary>
    public Text? textComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            Refresh();
        }
    }

    public bool isFocused { get; private set; }

    public string text
    {
        get => _text;
        set => Set(value, true);
    }

    public void SetTextWithoutNotify(string input) => Set(input, false);

    /// <summary>Focuses the field (typing goes to it while it is selected).</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable())
            return;
        // Set here as well as in OnSelect, because the event system sends no select event to an
        // object that is already selected; without this, such a field could not regain focus after
        // editing ended.
        isFocused = true;
        Select();
    }

    /// <summary>Ends editing: <see cref="onEndEdit"/> fires once.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused)
            return;
        // Cleared before the event, so a deselect that follows, or a handler that calls back in,
        // returns early and does not fire onEndEdit again.
        isFocused = false;
        onEndEdit.Invoke(_text);
    }

    public virtual void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public override void OnSelect(PointerEventData? eventData)
    {
        base.OnSelect(eventData);
        if (IsInteractable())
            isFocused = true;
    }

    public override void OnDeselect(PointerEventData? eventData)
    {
        base.OnDeselect(eventData);
        DeactivateInputField();
    }

    /// <summary>Applies typed characters (called by the event system in step 6).</summary>
    internal void ProcessTyping(string typed)
    {
        if (!isFocused || !IsInteractable())
            return;
        // Created at the first character that may edit, so a frame without typing changes nothing.
        // All edits collect here and raise at most one change event: "ab" with typed c, '\b',
        // '\b', d ends as "ad".
        StringBuilder? sb = null;
        string current = _text;
        for (int i = 0; i < typed.Length; i++)
        {
            char c = typed[i];
            if (c == '\n' || c == '\r')
            {
                // Stores the pending edits first, so onValueChanged comes before onSubmit and the
                // submitted text includes them. Characters after Enter in the same frame are
                // dropped.
                if (sb is not null)
                    Set(sb.ToString(), true);
                onSubmit.Invoke(_text);
                DeactivateInputField();
                // Deselects only if this field still holds the selection, as a submit handler may
                // have moved it. During a running selection change the call would just be ignored
                // with a warning.
                if (EventSystem.current is { } es && ReferenceEquals(es.currentSelectedGameObject, gameObject) && !es.alreadySelecting)
                    es.SetSelectedGameObject(null);
                return;
            }
            sb ??= new StringBuilder(current);
            if (c == '\b')
            {
                if (sb.Length > 0)
                    sb.Length--;
                continue;
            }
            // Skips the character but keeps looping, so a later '\b' or Enter still works in a
            // full field.
            if (characterLimit > 0 && sb.Length >= characterLimit)
                continue;
            if (Accepts(c, sb))
                sb.Append(c);
        }
        if (sb is not null)
            Set(sb.ToString(), true);
    }

    /// <summary>
    /// Judges a character against the text built so far, not the caret or the final result: typing
    /// "1-2" into an integer field gives "12", since '-' is taken only as the first character.
    /// Types not listed accept anything but control characters.
    /// </summary>
    private bool Accepts(char c, StringBuilder sofar)
    {
        if (char.IsControl(c))
            return false;
        return contentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && sofar.Length == 0),
            ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && sofar.Length == 0) || (c == '.' && !Contains(sofar, '.')),
            ContentType.Pin => char.IsAsciiDigit(c),
            ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            ContentType.Name => char.IsLetter(c) || c == ' ' || c == '\'' || c == '-',
            ContentType.EmailAddress => !char.IsWhiteSpace(c),
            _ => true,
        };
    }

    private static bool Contains(StringBuilder sb, char c)
    {
        for (int i = 0; i < sb.Length; i++)
            if (sb[i] == c)
                return true;
        return false;
    }

    /// <summary>
    /// Treats null as empty and cuts text over the limit; contentType is not checked here, as it
    /// filters typing only.
    /// </summary>
    private void Set(string? input, bool notify)
    {
        input ??= string.Empty;
        if (characterLimit > 0 && input.Length > characterLimit)
            input = input[..characterLimit];
        if (input == _text)
        {
            // Unchanged text raises no event but still refreshes, which picks up a contentType or
            // placeholder assigned since, as those setters do not refresh.
            Refresh();
            return;
        }
        _text = input;
        Refresh();
        if (notify)
            onValueChanged.Invoke(input);
    }

    private void Refresh()
    {
        if (_textComponent is not null && !_textComponent._destroyed)
        {
            // Rich text is turned off so that typed tags show as plain characters.
            _textComponent.richText = false;
            _textComponent.text = contentType is ContentType.Password or ContentType.Pin ? new string('*', _text.Length) : _text;
        }
        if (placeholder is not null && !placeholder._destroyed)
            placeholder.enabled = _text.Length == 0;
    }
}
