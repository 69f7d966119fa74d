using Lanes.Client.Cards;
using Lanes.Client.Decks;
using Lanes.Client.Progress;

namespace Lanes.Client.Client;

/// <summary>Builds the client's screens into a scene and attaches the controller that switches between them.</summary>
public static class ClientLayout
{
    /// <summary>Builds the sign-in screen, the lobby and the controller; every screen starts hidden but the sign-in screen, and the deck editor waits until it is first shown.</summary>
    public static ClientControl Build(Scene scene)
    {
        var images = scene.Get<IImageResources>();
        var holder = scene.Root.Add(new Node("ClientControl"));
        var cc = holder.AddBehaviour(new ClientControl(scene));
        var lobby = MainLayout.Build(scene.Root, cc, images);
        HistoryLayout.Build(scene.Root, cc, images);
        LoginLayout.Build(scene.Root, cc.Session, images);
        ProgressLayout.Build(scene.Root, cc.Progress, cc.Catalogue, images);
        // The deck editor, the largest screen, is built the first time it is shown, in the place it
        // would have had among the screens.
        var deckPlace = scene.Root.Add(new Node("DeckEditorPlace")).Stretch();
        cc.Decks.BuildEditor = () => DeckEditorLayout.Build(deckPlace, cc.Catalogue, cc.Decks, cc,
            id => cc.Progress.Inventory.GetValueOrDefault("card." + Card.Key(id))?.Count, cc.Events.EventName);
        SettingsLayout.Build(scene.Root, cc.Settings, cc.Lobby.Avatars, lobby.AvatarImage, images);
        cc.ConfirmDialog = ConfirmLayout.Build(scene.Root);
        cc.ConnectionBanner = ConnectionBannerLayout.Build(scene.Root);
        TutorialScreensLayout.Build(scene.Root, cc);
        lobby.SettingsButton.Clicked += cc.Settings.SettingsButtonClicked;
        lobby.HowToPlayButton.Clicked += () => cc.HowToPlay?.Open(welcome: false);
        // A practice match taken up again after a sign-in keeps its lessons.
        cc.Lobby.TableMade += (table, queue) =>
        {
            if (queue == PracticeTutorial.Queue) cc.Practice?.Lessons(table);
        };
        // A newcomer is offered the tutorial once the lobby has loaded, achievements and all.
        cc.Lobby.Loaded += () => cc.HowToPlay?.OfferAfterSignIn(cc.Session, cc.Progress);
        // The lobby's own picture opens the avatar chooser too.
        if (lobby.AvatarImage.Parent is { } frame)
        {
            frame.RaycastTarget = true;
            frame.PointerClick += e =>
            {
                if (e.Button == PointerButton.Left) cc.Settings.ShowAvatars();
            };
        }
        HoverZoomLayout.Build(scene.Root, cc.Catalogue);
        ShortcutsOverlayLayout.Build(scene.Root);
        // The screens' shortcuts rest while something that takes every key lies over them: an error
        // screen, a question, a menu, the shortcut list; each of them is a panel that Escape closes.
        var gate = new ShortcutGate();
        gate.CoveredWhile(() => scene.TopmostDismissable() != null);
        scene.Set(gate);
        cc.TooltipManager = scene.Get<TooltipManager>() ?? scene.Root.Add(new Node("Tooltips")).AddBehaviour(new TooltipManager());
        return cc;
    }
}
