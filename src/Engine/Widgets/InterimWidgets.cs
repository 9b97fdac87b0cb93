namespace Quillmere.Engine;

// Interim stand-ins until the widget toolkit lands; they keep state only and draw nothing.

public class Label : Behaviour
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public Color EffectColor { get; set; } = Color.Black;
    public int Depth { get; set; }
    public void ResizeToText() { }
}

public class Sprite : Behaviour
{
    public string SpriteName { get; set; } = "";
    public float FillAmount { get; set; } = 1f;
    public float Alpha { get; set; } = 1f;
    public float Width { get; set; }
    public float Height { get; set; }
}

public class TextureWidget : Behaviour
{
    public Texture2D? Texture { get; set; }
    public float Width { get; set; }
    public float Height { get; set; }
}

public class Button : Behaviour
{
    public event Action? Clicked;
    public void Click() => Clicked?.Invoke();
}

public class ParticleEmitter : Behaviour
{
    public float Duration { get; set; } = 0.5f;
    public float Elapsed { get; private set; }
    public bool IsPlaying { get; private set; }
    public bool PlayOnEnable { get; set; } = true;

    public void Play() { Elapsed = 0; IsPlaying = true; }
    public void Stop() => IsPlaying = false;

    protected internal override void OnEnable() { if (PlayOnEnable) Play(); }

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        Elapsed += Time.DeltaTime;
        if (Elapsed >= Duration) IsPlaying = false;
    }
}

public class ScrollView : Behaviour
{
    public float ClipHeight { get; set; } = 1280f;
}

public class BoxCollider : Behaviour
{
    public System.Numerics.Vector2 Size { get; set; }
}
