using System.Globalization;
using Lanes.Client.Client;
using Lanes.Client.Platform;

namespace Lanes.Client.Decks;

/// <summary>One row of the deck list: a card's name and its number of copies. A left click takes a copy away.</summary>
public sealed class cardindeck : Behaviour
{
    public ClientControl? cc;

    /// <summary>The card's id in decimal.</summary>
    public string cardid = "";

    public TextField cardname = null!;

    /// <summary>Left to the layout.</summary>
    public TextField? cost;

    public TextField number = null!;

    /// <summary>In a draft pool the row only shows the card: no removal, no editor.</summary>
    public bool draft;

    public deckeditor? deckeditor;

    /// <summary>Left to the layout.</summary>
    public Image[] thresh = Array.Empty<Image>();

    public bool isPressing;
    public float pressTimer;
    public float longPressThreshold = 0.6f;
    public PointerEventData? lastEventData;

    /// <summary>Opens the zoom for a card id; the editor's by default, a draft screen may set its own.</summary>
    public Action<int>? zoom;

    // The release that ends a long press is not a click that takes a copy away.
    private bool longPressed;
    private System.Numerics.Vector2 pressedAt;

    protected override void Start()
    {
        cc ??= Scene?.Get<ClientControl>();
        if (!draft) deckeditor ??= cc?.deckeditor?.GetBehaviour<deckeditor>();
    }

    /// <summary>Shows card <paramref name="id"/> with <paramref name="numberofcards"/> copies; an unknown card leaves the row as it was.</summary>
    public void becomecard(string id, int numberofcards)
    {
        var controller = cc ?? Scene?.Get<ClientControl>();
        if (controller == null || !controller.allcards.TryGetValue(id, out var c))
        {
            (Scene?.Get<ILog>() ?? Scene?.Scheduler.Log)?.Info("Card not found!");
            return;
        }
        cardid = id;
        number.Text = numberofcards.ToString(CultureInfo.InvariantCulture);
        cardname.Text = c.name ?? "";
    }

    /// <summary>Wires the row's pointer events.</summary>
    public void hook()
    {
        Node.PointerDown += e =>
        {
            if (e.Button != PointerButton.Left) return;
            pressTimer = 0;
            isPressing = true;
            longPressed = false;
            pressedAt = e.Position;
        };
        Node.PointerUp += e =>
        {
            if (e.Button != PointerButton.Left) return;
            isPressing = false;
            pressTimer = 0;
        };
        Node.PointerClick += OnClick;
    }

    private void OnClick(PointerEventData e)
    {
        if (e.Button == PointerButton.Right)
        {
            Zoom();
            return;
        }
        if (e.Button != PointerButton.Left) return;
        lastEventData = e;
        if (longPressed)
        {
            longPressed = false;
            return;
        }
        if (draft) return;
        if (int.TryParse(cardid, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) deckeditor?.removefromdeck(id);
    }

    protected override void Update(float deltaTime)
    {
        if (!isPressing) return;
        // A press that moved is scrolling the list, not asking for the zoom.
        if (Scene is { } scene && System.Numerics.Vector2.Distance(scene.Events.PointerPosition, pressedAt) > EventSystem.DragThreshold)
        {
            isPressing = false;
            pressTimer = 0;
            return;
        }
        pressTimer += deltaTime;
        if (pressTimer < longPressThreshold) return;
        isPressing = false;
        pressTimer = 0;
        longPressed = true;
        Zoom();
    }

    private void Zoom()
    {
        if (!int.TryParse(cardid, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return;
        if (zoom != null) zoom(id);
        else deckeditor?.dezoomcard(id);
    }
}
