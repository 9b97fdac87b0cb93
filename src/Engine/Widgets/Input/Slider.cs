using System.Numerics;

namespace Quillmere.Engine;

/// <summary>A progress bar: shows <see cref="Value"/> (0..1) with a filled sprite or by the foreground's width.</summary>
public class ProgressBar : Behaviour
{
    private float _value;

    /// <summary>A filled sprite gets the value as its fill amount; any other widget's width follows it.</summary>
    public Widget? Foreground { get; set; }
    /// <summary>Full width of a non-filled foreground.</summary>
    public float FullWidth { get; set; } = 200;
    /// <summary>Number of steps (0: continuous).</summary>
    public int Steps { get; set; }
    public event Action<float>? Changed;

    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, 0, 1);
            if (Steps > 1) v = MathF.Round(v * (Steps - 1)) / (Steps - 1);
            if (v == _value) { Show(); return; }
            _value = v;
            Show();
            Changed?.Invoke(v);
        }
    }

    protected internal override void Start() => Show();

    protected void Show()
    {
        if (Foreground is Sprite { Type: SpriteType.Filled } s) s.FillAmount = _value;
        else if (Foreground != null) Foreground.Width = FullWidth * _value;
        OnShown();
    }

    protected virtual void OnShown() { }
}

/// <summary>A progress bar the player drags: press or drag along its width to set the value; the thumb follows.</summary>
public class Slider : ProgressBar, IPointerHandler, IDragHandler
{
    /// <summary>The widget whose length maps to 0..1 (a collider sits on it); this object's widget when unset.</summary>
    public Widget? Track { get; set; }
    public Widget? Thumb { get; set; }

    protected internal override void Start()
    {
        Track ??= GetComponent<Widget>();
        base.Start();
    }

    void IPointerHandler.OnPress(bool pressed) { if (pressed) SetFromPointer(); }
    void IDragHandler.OnDragStart() { }
    void IDragHandler.OnDrag(Vector2 delta) => SetFromPointer();
    void IDragHandler.OnDragEnd() { }

    private void SetFromPointer()
    {
        var root = WidgetRoot.Find(this);
        var track = Track ?? GetComponent<Widget>();
        if (root == null || track == null) return;
        var p = root.ScreenToLocal(track.Transform, Input.PointerPosition);
        var r = track.LocalRect;
        Value = r.Width <= 0 ? 0 : (p.X - r.X) / r.Width;
    }

    protected override void OnShown()
    {
        var track = Track ?? (IsAttached ? GetComponent<Widget>() : null);
        if (Thumb == null || track == null) return;
        var r = track.LocalRect;
        var pos = Thumb.Transform.LocalPosition;
        // The thumb is a child of the track: place it along the track's width.
        Thumb.Transform.LocalPosition = new Vector3(r.X + r.Width * Value, pos.Y, pos.Z);
    }
}
