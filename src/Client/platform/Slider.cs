namespace Lanes.Client.Platform;

/// <summary>
/// A horizontal slider: a track, a fill from the left up to the value and a handle at the value.
/// Pressing on the track or dragging moves the value to the pointer.
/// </summary>
public class Slider : Node
{
    private float min;
    private float max = 1;
    private float value;

    /// <summary>Creates a slider with its track, fill and handle.</summary>
    public Slider(string name = "Slider") : base(name)
    {
        SizeDelta = new Vector2(160, 20);
        Background = Add(new Image("Background") { Color = new Color(0.3f, 0.3f, 0.3f) }).Stretch(0, 5, 0, 5);
        var fillArea = Add(new Node("Fill Area")).Stretch(0, 5, 0, 5);
        Fill = fillArea.Add(new Image("Fill") { Color = new Color(0.4f, 0.7f, 1f), RaycastTarget = false });
        var handleArea = Add(new Node("Handle Slide Area")).Stretch();
        Handle = handleArea.Add(new Image("Handle") { Color = Color.White });
        Handle.AnchoredPosition = Vector2.Zero;
        Handle.SizeDelta = new Vector2(20, 0);
        HandleArea = handleArea;
        Place();
        PointerDown += OnPointer;
        BeginDrag += _ => { };
        Drag += OnPointer;
    }

    /// <summary>The track.</summary>
    public Image Background { get; }

    /// <summary>The filled part of the track, from the left to the value.</summary>
    public Image Fill { get; }

    /// <summary>The handle at the value.</summary>
    public Image Handle { get; }

    /// <summary>The area the handle's centre moves across.</summary>
    public Node HandleArea { get; }

    /// <summary>A slider that is not interactable only shows its value.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Keeps the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>The smallest value.</summary>
    public float MinValue
    {
        get => min;
        set
        {
            min = value;
            if (max < min) max = min;
            SetValue(this.value, true);
        }
    }

    /// <summary>The largest value.</summary>
    public float MaxValue
    {
        get => max;
        set
        {
            max = value;
            if (min > max) min = max;
            SetValue(this.value, true);
        }
    }

    /// <summary>The value, kept between <see cref="MinValue"/> and <see cref="MaxValue"/> (and whole when asked).</summary>
    public float Value
    {
        get => value;
        set => SetValue(value, true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => max > min ? (value - min) / (max - min) : 0;
        set => Value = min + Math.Clamp(value, 0, 1) * (max - min);
    }

    /// <summary>Sets the value without raising <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v) => SetValue(v, false);

    private void SetValue(float v, bool notify)
    {
        if (float.IsNaN(v)) v = min;
        v = Math.Clamp(v, min, max);
        if (WholeNumbers) v = MathF.Round(v);
        v = Math.Clamp(v, min, max);
        if (v == value)
        {
            Place();
            return;
        }
        value = v;
        Place();
        if (notify) ValueChanged?.Invoke(v);
    }

    private void Place()
    {
        var t = NormalizedValue;
        Fill.AnchorMin = Vector2.Zero;
        Fill.AnchorMax = new Vector2(t, 1);
        Fill.OffsetMin = Vector2.Zero;
        Fill.OffsetMax = Vector2.Zero;
        Handle.AnchorMin = new Vector2(t, 0);
        Handle.AnchorMax = new Vector2(t, 1);
        if (Scene is { } s && Rect.Width > 0)
        {
            s.Relayout(Fill);
            s.Relayout(Handle);
        }
    }

    private void OnPointer(PointerEventData e)
    {
        if (!Interactable || e.Button != PointerButton.Left) return;
        var r = HandleArea.Rect;
        if (r.Width <= 0) return;
        var local = HandleArea.ScreenToLocal(e.Position);
        NormalizedValue = (local.X - r.X) / r.Width;
    }
}
