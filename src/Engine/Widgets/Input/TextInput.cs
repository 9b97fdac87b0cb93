using System.Text;

namespace Quillmere.Engine;

/// <summary>
/// Typing into a label: a tap selects it, typed characters go in (up to <see cref="CharacterLimit"/>),
/// Backspace removes, Enter submits; a caret blinks at the end while selected.
/// </summary>
public class TextInput : Behaviour, IPointerHandler
{
    private readonly StringBuilder _value = new();
    private float _blink;

    public Label? Label { get; set; }
    /// <summary>Shown (in the label's colour, dimmed) while empty and not selected.</summary>
    public string DefaultText { get; set; } = "";
    /// <summary>Most characters accepted (0: no limit).</summary>
    public int CharacterLimit { get; set; }
    public bool Selected { get; private set; }
    public event Action<string>? Submitted;
    public event Action<string>? Changed;

    public static TextInput? SelectedInput { get; private set; }

    public string Value
    {
        get => _value.ToString();
        set
        {
            _value.Clear();
            foreach (var ch in value ?? "") if (!Accept(ch)) break;
            Refresh();
        }
    }

    private bool Accept(char ch)
    {
        if (CharacterLimit > 0 && _value.Length >= CharacterLimit) return false;
        if (ch < ' ' || ch == 0x7f) return true;
        _value.Append(ch);
        return true;
    }

    public void Select(bool on)
    {
        if (on && SelectedInput != null && SelectedInput != this) SelectedInput.Select(false);
        Selected = on;
        SelectedInput = on ? this : SelectedInput == this ? null : SelectedInput;
        _blink = 0;
        Refresh();
    }

    void IPointerHandler.OnClick() => Select(true);

    protected internal override void OnDisable() { if (Selected) Select(false); }

    protected internal override void Start() => Refresh();

    protected internal override void Update()
    {
        if (!Selected) return;
        var changed = false;
        foreach (var ch in Input.InputString)
        {
            if (ch == '\b') { if (_value.Length > 0) { _value.Length--; changed = true; } continue; }
            if (ch == '\n' || ch == '\r') continue;
            var before = _value.Length;
            Accept(ch);
            changed |= _value.Length != before;
        }
        if (Input.GetKeyDown(Key.Backspace) && _value.Length > 0)
        {
            // Remove a whole surrogate pair.
            _value.Length--;
            if (_value.Length > 0 && char.IsHighSurrogate(_value[^1])) _value.Length--;
            changed = true;
        }
        if (changed) Changed?.Invoke(Value);
        _blink += Time.UnscaledDeltaTime;
        // Only the caret blinks from frame to frame: the text is set again only when it changed.
        Refresh(changed);
        if (Input.GetKeyDown(Key.Enter))
        {
            Select(false);
            Submitted?.Invoke(Value);
        }
    }

    private void Refresh(bool text = true)
    {
        var l = Label ?? (IsAttached ? GetComponent<Label>() : null);
        if (l == null) return;
        // What the player types is shown as typed, never read as markup.
        l.SupportMarkup = false;
        if (text) l.Text = Selected || _value.Length > 0 ? Value : DefaultText;
        l.Caret = Selected && ((int)(_blink * 2)) % 2 == 0;
    }
}
