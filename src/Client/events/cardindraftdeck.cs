using System.Globalization;
using Lanes.Client.Client;
using Lanes.Client.Platform;

namespace Lanes.Client.Events;

/// <summary>One row of the draft pool: a card's name, its numbers and how many copies were picked.</summary>
public sealed class cardindraftdeck : Behaviour
{
    public ClientControl? cc;

    /// <summary>The card shown, as decimal text.</summary>
    public string cardid = "";

    public TextField cardname = null!;

    /// <summary>Left to the layout.</summary>
    public TextField? cost;

    public TextField number = null!;

    /// <summary>From the layout; no behaviour depends on it.</summary>
    public bool draft = true;

    /// <summary>The draft screen the row belongs to.</summary>
    public draft? deckeditor;

    /// <summary>Tinted by faction.</summary>
    public Image background = null!;

    /// <summary>Left to the layout.</summary>
    public Image[] thresh = Array.Empty<Image>();

    public TextField attack = null!, health = null!, slash = null!, subtype = null!;

    public Color verdancolor = Color.FromBytes(52, 86, 46);
    public Color ferroxcolor = Color.FromBytes(78, 80, 90);
    public Color pyrandcolor = Color.FromBytes(104, 46, 34);
    public Color mortiscolor = Color.FromBytes(66, 44, 84);

    public bool isPressing;
    public float pressTimer;
    public float longPressThreshold = 0.6f;
    public PointerEventData? lastEventData;

    protected override void Start()
    {
        cc ??= Scene?.Get<ClientControl>();
        if (deckeditor == null)
        {
            for (var n = Node.Parent; n != null && deckeditor == null; n = n.Parent) deckeditor = n.GetBehaviour<draft>();
        }
    }

    /// <summary>Shows card <paramref name="newcardid"/> with <paramref name="numberofcards"/> copies; an unknown card keeps the template texts.</summary>
    public void becomecard(string newcardid, int numberofcards)
    {
        var controller = cc ?? Scene?.Get<ClientControl>();
        if (controller == null || !controller.allcards.TryGetValue(newcardid, out var c))
        {
            Log?.Info("Card not found!");
            return;
        }
        cardid = newcardid;
        number.Text = numberofcards.ToString(CultureInfo.InvariantCulture);
        cardname.Text = c.name ?? "";
        if (c.CardType == "Creature")
        {
            health.Text = c.Health.ToString(CultureInfo.InvariantCulture);
            attack.Text = c.Attack.ToString(CultureInfo.InvariantCulture);
            subtype.Text = c.subtype ?? "";
        }
        else
        {
            slash.SetActive(false);
            attack.Text = "Spell";
            health.SetActive(false);
            subtype.SetActive(false);
        }
        switch (c.faction)
        {
            case "Verdan": background.Color = verdancolor; break;
            case "Ferrox": background.Color = ferroxcolor; break;
            case "Pyrand": background.Color = pyrandcolor; break;
            case "Mortis": background.Color = mortiscolor; break;
        }
    }

    /// <summary>Wires the row's pointer events; called once by the builder.</summary>
    public void hook()
    {
        Node.PointerDown += e =>
        {
            if (e.Button != PointerButton.Left) return;
            isPressing = true;
            pressTimer = 0;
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
            Log?.Info("Right clicked on card: " + cardid + " ");
            ShowFullCard();
            return;
        }
        if (e.Button != PointerButton.Left) return;
        lastEventData = e;
        Log?.Info("pointer click");
    }

    protected override void Update(float deltaTime)
    {
        if (!isPressing) return;
        pressTimer += deltaTime;
        if (pressTimer < longPressThreshold) return;
        isPressing = false;
        pressTimer = 0;
        ShowFullCard();
    }

    /// <summary>Shows the draft screen's zoom with this card's upgrade chain, base card first.</summary>
    public void ShowFullCard()
    {
        if (deckeditor == null || !int.TryParse(cardid, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return;
        deckeditor.draftzoomcard(id);
    }

    private ILog? Log => Scene?.Get<ILog>() ?? Scene?.Scheduler.Log;
}
