using System.Text;

namespace Lanes.Client.Platform;

/// <summary>
/// A one-line text input: a click gives it the keyboard focus, typed characters go in at the caret,
/// the usual editing keys move and select, copy and paste go through the scene's <see cref="IClipboard"/>,
/// and Enter submits. The text is shown as written (tags are not read) or masked for passwords.
/// </summary>
public class InputField : Image
{
    private readonly InputFieldCaret blink;
    private string text = "";
    private int caret;
    private int anchor;
    private float scrollX;

    /// <summary>Creates an input field with its text area, placeholder, caret and selection mark.</summary>
    public InputField(string name = "InputField") : base(name)
    {
        Color = Color.White;
        TextArea = Add(new Node("Text Area")).Stretch(10, 6, 10, 6);
        TextArea.ClipChildren = true;
        Selection = TextArea.Add(new Image("Selection") { RaycastTarget = false, Color = new Color(0.66f, 0.81f, 1f, 0.75f) });
        Selection.SetActive(false);
        Placeholder = TextArea.Add(new TextField("Placeholder")
        {
            Wrap = false,
            RichText = false,
            Color = new Color(0.2f, 0.2f, 0.2f, 0.5f),
            VerticalAlignment = VAlign.Middle,
        }).Stretch();
        TextComponent = TextArea.Add(new TextField("Text")
        {
            Wrap = false,
            RichText = false,
            Color = new Color(0.2f, 0.2f, 0.2f),
            VerticalAlignment = VAlign.Middle,
        });
        TextComponent.AnchorMin = Vector2.Zero;
        TextComponent.AnchorMax = new Vector2(0, 1);
        TextComponent.Pivot = new Vector2(0, 0.5f);
        TextComponent.SizeDelta = new Vector2(4000, 0);
        Caret = TextArea.Add(new Image("Caret") { RaycastTarget = false, Color = new Color(0.2f, 0.2f, 0.2f) });
        Caret.SetActive(false);

        PointerDown += OnPress;
        Drag += OnDragSelect;
        // Taking drags keeps a selecting drag from moving a scroll view behind the field.
        BeginDrag += _ => { };
        KeyDown += OnKey;
        TextInput += OnChar;
        FocusLost += OnFocusLost;
        blink = AddBehaviour(new InputFieldCaret(this));
    }

    /// <summary>The clipping area that holds the text, placeholder and caret.</summary>
    public Node TextArea { get; }

    /// <summary>The field that shows the text (or its mask).</summary>
    public TextField TextComponent { get; }

    /// <summary>Shown while the text is empty.</summary>
    public TextField Placeholder { get; }

    /// <summary>The caret bar, shown while the field has the focus.</summary>
    public Image Caret { get; }

    /// <summary>The mark behind selected characters.</summary>
    public Image Selection { get; }

    /// <summary>The text entered. Setting it keeps to <see cref="CharacterLimit"/> and raises <see cref="ValueChanged"/> when it changes.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    /// <summary>The placeholder's text.</summary>
    public string PlaceholderText
    {
        get => Placeholder.Text;
        set => Placeholder.Text = value;
    }

    private bool password;
    private char mask = '*';

    /// <summary>Shows every character as <see cref="MaskCharacter"/> and refuses to copy or cut the text.</summary>
    public bool Password
    {
        get => password;
        set
        {
            password = value;
            Refresh();
        }
    }

    /// <summary>The character that masks a password.</summary>
    public char MaskCharacter
    {
        get => mask;
        set
        {
            mask = value;
            Refresh();
        }
    }

    /// <summary>The most characters the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>A field that is not interactable takes no focus and no typing.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Raised with the new text after every change, typed or set.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised with the text when Enter is pressed in the field.</summary>
    public event Action<string>? Submit;

    /// <summary>Raised with the text when the field loses the focus.</summary>
    public event Action<string>? EndEdit;

    /// <summary>True while the field holds the keyboard focus.</summary>
    public bool IsFocused => Scene?.Events.Focused == this;

    /// <summary>The caret's place, between 0 and the text's length.</summary>
    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, text.Length);
            anchor = caret;
            Refresh();
        }
    }

    /// <summary>The start of the selection (the smaller end).</summary>
    public int SelectionStart => Math.Min(caret, anchor);

    /// <summary>The end of the selection (the larger end).</summary>
    public int SelectionEnd => Math.Max(caret, anchor);

    /// <summary>The selected characters.</summary>
    public string SelectedText => text.Substring(SelectionStart, SelectionEnd - SelectionStart);

    /// <summary>The text as the field shows it: masked for passwords.</summary>
    public string DisplayText => Password ? new string(MaskCharacter, text.Length) : text;

    /// <summary>Replaces the text without raising <see cref="ValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Gives the field the keyboard focus, with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!Interactable || Scene == null) return;
        Scene.Events.Focus(this);
        caret = anchor = text.Length;
        blink.Restart();
        Refresh();
    }

    /// <summary>Takes the keyboard focus away from the field.</summary>
    public void DeactivateInputField()
    {
        if (IsFocused) Scene!.Events.Focus(null);
    }

    /// <summary>Selects the whole text.</summary>
    public void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
        Refresh();
    }

    private void SetText(string? value, bool notify)
    {
        var v = Clean(value ?? "");
        if (CharacterLimit > 0 && v.Length > CharacterLimit) v = Cut(v, CharacterLimit);
        if (v == text)
        {
            Refresh();
            return;
        }
        text = v;
        caret = Math.Min(caret, text.Length);
        anchor = Math.Min(anchor, text.Length);
        Refresh();
        if (notify) ValueChanged?.Invoke(text);
    }

    // A one-line field keeps no line breaks or other control characters.
    private static string Clean(string s)
    {
        var ok = true;
        foreach (var c in s)
        {
            if (char.IsControl(c))
            {
                ok = false;
                break;
            }
        }
        if (ok) return s;
        var sb = new StringBuilder(s.Length);
        foreach (var c in s)
        {
            if (c == '\t') sb.Append(' ');
            else if (!char.IsControl(c)) sb.Append(c);
        }
        return sb.ToString();
    }

    private void OnPress(PointerEventData e)
    {
        if (!Interactable || e.Button != PointerButton.Left || Scene == null) return;
        Scene.Events.Focus(this);
        blink.Restart();
        caret = anchor = IndexAt(e.Position);
        Refresh();
    }

    private void OnDragSelect(PointerEventData e)
    {
        if (!IsFocused) return;
        caret = IndexAt(e.Position);
        Refresh();
    }

    private void OnFocusLost()
    {
        anchor = caret;
        Refresh();
        EndEdit?.Invoke(text);
    }

    private void OnKey(KeyEventData k)
    {
        if (!Interactable) return;
        blink.Restart();
        switch (k.Key)
        {
            case Key.Enter:
            case Key.KeypadEnter:
                Submit?.Invoke(text);
                return;
            case Key.Escape:
                DeactivateInputField();
                return;
            case Key.Tab:
                FocusNeighbour(k.Shift ? -1 : 1);
                return;
            case Key.Backspace:
                if (SelectionStart != SelectionEnd) DeleteSelection();
                else if (caret > 0) Edit(Previous(caret), caret - Previous(caret), "");
                return;
            case Key.Delete:
                if (SelectionStart != SelectionEnd) DeleteSelection();
                else if (caret < text.Length) Edit(caret, Next(caret) - caret, "");
                return;
            case Key.Left:
                Move(k.Shift, SelectionStart != SelectionEnd && !k.Shift ? SelectionStart : k.Control ? WordLeft(caret) : Previous(caret));
                return;
            case Key.Right:
                Move(k.Shift, SelectionStart != SelectionEnd && !k.Shift ? SelectionEnd : k.Control ? WordRight(caret) : Next(caret));
                return;
            case Key.Home:
            case Key.Up:
                Move(k.Shift, 0);
                return;
            case Key.End:
            case Key.Down:
                Move(k.Shift, text.Length);
                return;
            case Key.A when k.Control:
                SelectAll();
                return;
            case Key.C when k.Control:
                Copy();
                return;
            case Key.X when k.Control:
                if (Copy()) DeleteSelection();
                return;
            case Key.V when k.Control:
                Paste();
                return;
        }
    }

    private char pendingHigh;

    private void OnChar(char c)
    {
        if (!Interactable || char.IsControl(c)) return;
        // The two halves of a character outside the basic plane arrive one by one; they go in together.
        if (char.IsHighSurrogate(c))
        {
            pendingHigh = c;
            return;
        }
        if (char.IsLowSurrogate(c))
        {
            if (pendingHigh != default) Insert(new string(new[] { pendingHigh, c }));
            pendingHigh = default;
            return;
        }
        pendingHigh = default;
        Insert(c.ToString());
    }

    // Tab moves to the next field of the same form, in tree order, wrapping round. The form is the
    // closest panel around the field that holds another field, within its screen (the nearest
    // drawing surface): a dialogue over a screen keeps Tab to its own fields.
    private void FocusNeighbour(int step)
    {
        var screen = Parent?.NearestSurface() ?? Scene?.Root;
        if (screen == null) return;
        var fields = new List<InputField>();
        for (var form = Parent; form != null; form = form == screen ? null : form.Parent)
        {
            fields.Clear();
            Collect(form, fields);
            if (fields.Count >= 2) break;
        }
        var at = fields.IndexOf(this);
        if (fields.Count < 2 || at < 0) return;
        var next = fields[(at + step + fields.Count) % fields.Count];
        next.ActivateInputField();
        next.SelectAll();
    }

    private static void Collect(Node n, List<InputField> into)
    {
        if (!n.ActiveSelf || n.IsDestroyed || n.Surface is { Enabled: false }) return;
        if (n is InputField { Interactable: true } f) into.Add(f);
        foreach (var c in n.Children) Collect(c, into);
    }

    private void Move(bool extend, int to)
    {
        caret = Math.Clamp(to, 0, text.Length);
        if (!extend) anchor = caret;
        Refresh();
    }

    // Characters outside the basic plane take two places; the caret never stands between them.
    private int Previous(int i) => i >= 2 && char.IsLowSurrogate(text[i - 1]) && char.IsHighSurrogate(text[i - 2]) ? i - 2 : Math.Max(0, i - 1);

    private int Next(int i) => i + 1 < text.Length && char.IsHighSurrogate(text[i]) && char.IsLowSurrogate(text[i + 1]) ? i + 2 : Math.Min(text.Length, i + 1);

    private static string Cut(string s, int length) =>
        length > 0 && length < s.Length && char.IsHighSurrogate(s[length - 1]) ? s[..(length - 1)] : s[..length];

    private int WordLeft(int from)
    {
        var i = from;
        while (i > 0 && text[i - 1] == ' ') i--;
        while (i > 0 && text[i - 1] != ' ') i--;
        return i;
    }

    private int WordRight(int from)
    {
        var i = from;
        while (i < text.Length && text[i] != ' ') i++;
        while (i < text.Length && text[i] == ' ') i++;
        return i;
    }

    // Password text never reaches the clipboard.
    private bool Copy()
    {
        if (Password || SelectionStart == SelectionEnd) return false;
        var clipboard = Scene?.Get<IClipboard>();
        if (clipboard == null) return false;
        clipboard.SetText(SelectedText);
        return true;
    }

    private void Paste()
    {
        var clipboard = Scene?.Get<IClipboard>();
        if (clipboard == null) return;
        string pasted;
        try
        {
            pasted = clipboard.GetText() ?? "";
        }
        catch (Exception e)
        {
            Scene?.Scheduler.Log.Warning($"clipboard could not be read: {e.Message}");
            return;
        }
        Insert(Clean(pasted.Replace("\r\n", " ").Replace('\n', ' ').Replace('\r', ' ')));
    }

    private void DeleteSelection() => Edit(SelectionStart, SelectionEnd - SelectionStart, "");

    private void Insert(string s)
    {
        if (s.Length == 0) return;
        var start = SelectionStart;
        var removed = SelectionEnd - start;
        if (CharacterLimit > 0)
        {
            var room = CharacterLimit - (text.Length - removed);
            if (room <= 0) return;
            if (s.Length > room) s = Cut(s, room);
            if (s.Length == 0) return;
        }
        Edit(start, removed, s);
    }

    private void Edit(int start, int count, string insert)
    {
        text = text.Remove(start, count).Insert(start, insert);
        caret = anchor = start + insert.Length;
        Refresh();
        ValueChanged?.Invoke(text);
    }

    /// <summary>The character place nearest to a screen point.</summary>
    private int IndexAt(Vector2 screen)
    {
        var measurer = Scene?.Measurer;
        if (measurer == null) return text.Length;
        var local = TextComponent.ScreenToLocal(screen);
        var x = local.X - TextComponent.Rect.X;
        var shown = DisplayText;
        float previous = 0;
        for (var i = 1; i <= shown.Length; i++)
        {
            var w = measurer.Measure(shown[..i], TextComponent.FontSize, TextComponent.Bold);
            if (x < (previous + w) / 2) return i - 1;
            previous = w;
        }
        return shown.Length;
    }

    /// <summary>Brings the shown text, placeholder, caret and selection up to date.</summary>
    internal void Refresh()
    {
        var shown = DisplayText;
        TextComponent.Text = shown;
        Placeholder.SetActive(text.Length == 0);
        var measurer = Scene?.Measurer;
        var focused = IsFocused;
        if (measurer == null)
        {
            Caret.SetActive(false);
            Selection.SetActive(false);
            return;
        }
        float At(int i) => i <= 0 ? 0 : measurer.Measure(shown[..Math.Min(i, shown.Length)], TextComponent.FontSize, TextComponent.Bold);
        var caretX = At(caret);
        var width = TextArea.Rect.Width;
        // Scroll the text sideways so the caret stays inside the area.
        if (caretX - scrollX > width) scrollX = caretX - width;
        if (caretX - scrollX < 0) scrollX = caretX;
        var full = At(shown.Length);
        if (full - scrollX < width) scrollX = Math.Max(0, full - width);
        TextComponent.AnchoredPosition = new Vector2(-scrollX, 0);

        var lineH = measurer.LineHeight(TextComponent.FontSize);
        Caret.AnchorMin = new Vector2(0, 0.5f);
        Caret.AnchorMax = new Vector2(0, 0.5f);
        Caret.Pivot = new Vector2(0, 0.5f);
        Caret.SizeDelta = new Vector2(2, lineH);
        Caret.AnchoredPosition = new Vector2(caretX - scrollX, 0);
        Caret.SetActive(focused && Interactable && blink.CaretOn && SelectionStart == SelectionEnd);

        var hasSelection = focused && SelectionStart != SelectionEnd;
        Selection.SetActive(hasSelection);
        if (hasSelection)
        {
            var x0 = At(SelectionStart) - scrollX;
            var x1 = At(SelectionEnd) - scrollX;
            Selection.AnchorMin = new Vector2(0, 0.5f);
            Selection.AnchorMax = new Vector2(0, 0.5f);
            Selection.Pivot = new Vector2(0, 0.5f);
            Selection.SizeDelta = new Vector2(x1 - x0, lineH);
            Selection.AnchoredPosition = new Vector2(x0, 0);
        }
    }
}

/// <summary>Blinks an input field's caret and keeps its view current while it has the focus.</summary>
internal sealed class InputFieldCaret : Behaviour
{
    private const float Period = 0.53f;
    private readonly InputField field;
    private float phase;
    private bool wasFocused;

    public InputFieldCaret(InputField field) => this.field = field;

    public bool CaretOn => phase < Period;

    public void Restart() => phase = 0;

    protected override void Start() => field.Refresh();

    protected override void Update(float deltaTime)
    {
        var focused = field.IsFocused;
        if (!focused && !wasFocused) return;
        wasFocused = focused;
        phase = (phase + deltaTime) % (2 * Period);
        field.Refresh();
    }
}
