using System.Numerics;

namespace Quillmere.Engine;

public enum ButtonState { Normal, Hover, Pressed, Disabled }

/// <summary>
/// A button: tints its target widget (or swaps its sprite) for normal, hover, pressed and
/// disabled, and raises <see cref="Clicked"/> when a touch is released over it without dragging.
/// </summary>
public class Button : Behaviour, IPointerHandler
{
    private bool _interactable = true;

    /// <summary>The widget tinted or re-sprited; the one on this object when unset.</summary>
    public Widget? Target { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HoverColor { get; set; } = new(1f, 0.95f, 0.85f);
    public Color PressedColor { get; set; } = new(0.78f, 0.74f, 0.68f);
    public Color DisabledColor { get; set; } = new(0.55f, 0.55f, 0.58f);
    /// <summary>Sprites per state (empty: keep the sprite, tint only).</summary>
    public string NormalSprite { get; set; } = "";
    public string HoverSprite { get; set; } = "";
    public string PressedSprite { get; set; } = "";
    public string DisabledSprite { get; set; } = "";

    public ButtonState State { get; private set; }
    public event Action? Clicked;
    public event Action<bool>? Pressed;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; Apply(value ? ButtonState.Normal : ButtonState.Disabled); }
    }

    protected internal override void Start()
    {
        Target ??= GetComponent<Widget>();
        if (NormalSprite == "" && Target is Sprite s) NormalSprite = s.SpriteName;
        Apply(_interactable ? ButtonState.Normal : ButtonState.Disabled);
    }

    void IPointerHandler.OnPress(bool pressed)
    {
        if (!_interactable) return;
        Apply(pressed ? ButtonState.Pressed : ButtonState.Normal);
        Pressed?.Invoke(pressed);
    }

    void IPointerHandler.OnClick()
    {
        if (_interactable) OnClick();
    }

    void IPointerHandler.OnDragOut() { if (_interactable) Apply(ButtonState.Normal); }
    void IPointerHandler.OnDragOver() { if (_interactable) Apply(ButtonState.Pressed); }
    void IPointerHandler.OnHover(bool over) { if (_interactable && State != ButtonState.Pressed) Apply(over ? ButtonState.Hover : ButtonState.Normal); }

    /// <summary>What a click does; raises <see cref="Clicked"/>.</summary>
    protected virtual void OnClick() => Clicked?.Invoke();

    /// <summary>Simulates a click (screens and tests).</summary>
    public void Click() { if (_interactable && IsActiveAndEnabled) OnClick(); }

    private void Apply(ButtonState s)
    {
        State = s;
        var t = Target ?? (IsAttached ? GetComponent<Widget>() : null);
        if (t == null) return;
        var (color, sprite) = s switch
        {
            ButtonState.Hover => (HoverColor, HoverSprite),
            ButtonState.Pressed => (PressedColor, PressedSprite),
            ButtonState.Disabled => (DisabledColor, DisabledSprite),
            _ => (NormalColor, NormalSprite),
        };
        t.Color = color with { A = t.Color.A };
        if (t is Sprite sp)
        {
            var name = sprite != "" ? sprite : NormalSprite;
            if (name != "") sp.SpriteName = name;
        }
    }
}

/// <summary>A two-state button; toggles of one group (non-zero) are exclusive.</summary>
public class Toggle : Button
{
    private bool _value;
    private World? _registeredIn;

    /// <summary>Shown while on (a check mark).</summary>
    public Widget? Checkmark { get; set; }
    /// <summary>Toggles sharing a non-zero group turn each other off.</summary>
    public int Group { get; set; }
    /// <summary>In a group, whether the last one on may be turned off.</summary>
    public bool OptionCanBeNone { get; set; }
    public event Action<bool>? Changed;

    public bool Value
    {
        get => _value;
        set => Set(value, true);
    }

    protected internal override void OnEnable()
    {
        _registeredIn = SceneObject.World;
        _registeredIn?.Enlist(this);
    }
    protected internal override void OnDisable() => _registeredIn?.Registry<Toggle>().Remove(this);
    protected internal override void Start()
    {
        base.Start();
        if (Checkmark != null) Checkmark.Alpha = _value ? 1 : 0;
    }

    protected override void OnClick()
    {
        if (Group != 0 && _value && !OptionCanBeNone) return;
        Set(!_value, true);
        base.OnClick();
    }

    public void Set(bool value, bool notify)
    {
        if (_value == value) return;
        _value = value;
        if (Checkmark != null) Checkmark.Alpha = value ? 1 : 0;
        if (value && Group != 0 && _registeredIn != null)
            foreach (var t in _registeredIn.Registry<Toggle>().ToArray())
                if (t != this && t.Group == Group && t._value) t.Set(false, notify);
        if (notify) Changed?.Invoke(value);
    }

    /// <summary>The toggle that is on in a group, if any.</summary>
    public static Toggle? GetActiveToggle(int group) =>
        World.Current?.Registry<Toggle>().FirstOrDefault(t => t.Group == group && t._value);
}
