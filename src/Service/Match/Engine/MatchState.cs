using System.Collections.Immutable;

namespace Lanes.Service.Match.Engine;

// The whole state of one match. Plain mutable classes so that the state serialises to JSON
// as it stands: the store saves it after every accepted action and a restart reads it back.

public sealed class MatchState
{
    public long MatchId { get; set; }
    public bool Timed { get; set; }

    /// <summary>A practice match: dealt in order, and its bot plays the tutorial's gentle line.</summary>
    public bool Tutorial { get; set; }
    public ulong Rng { get; set; }
    public int Turn { get; set; }
    public string Phase { get; set; } = MatchPhase.Main;
    public int TurnNumber { get; set; }
    public long LastTurn { get; set; }
    public int Winner { get; set; }
    public bool ResultReported { get; set; }
    public int NextObjectId { get; set; } = 1;
    public int NextTrigger { get; set; } = 1;
    public int NextMessageId { get; set; } = 1;
    public long NextBotAction { get; set; }
    public List<PlayerState> Players { get; set; } = [];
    public SortedDictionary<int, MatchObject> Objects { get; set; } = [];
    public ForcedPlay? Forced { get; set; }
    public List<ForcedPlay> PendingForced { get; set; } = [];
    public List<SentView> Sent { get; set; } = [];

    /// <summary>
    /// The latest accepted actions of each player. Kept with the state, so that an action sent again
    /// after its reply was lost is answered as the first time, also after a restart.
    /// </summary>
    public List<AnsweredAction> Answered { get; set; } = [];

    public bool Ended => Winner != 0;

    public PlayerState Player(int number) => Players[number - 1];
}

public static class MatchPhase
{
    public const string Main = "main";
    public const string AfterBattle = "after";
}

public static class Zones
{
    public const string Hand = "hand";
    public const string Play = "play";
    public const string Deck = "deck";
    public const string Discard = "discard";
}

public sealed class PlayerState
{
    public int Number { get; set; }
    public long PlayerId { get; set; }
    public bool IsBot { get; set; }
    public string Name { get; set; } = "";
    public int Avatar { get; set; }
    public int Life { get; set; } = MatchRules.StartingLife;
    public int Gold { get; set; }
    public int TurnsTaken { get; set; }
    public int WheelPosition { get; set; } = -1;
    public bool MovedThisTurn { get; set; }
    public Dictionary<string, int> Threshold { get; set; } = MatchRules.Letters.ToDictionary(l => l, _ => 0);
    public List<int> Deck { get; set; } = [];
    public List<int> Hand { get; set; } = [];
    public List<int> DiscardPile { get; set; } = [];
    public int[] Lanes { get; set; } = new int[MatchRules.LaneCount];
    public int Level { get; set; } = 1;
    public int Progress { get; set; }
    public int TimeBank { get; set; } = MatchRules.TimeBank;
    public int Fatigue { get; set; }
    public List<int> DeckList { get; set; } = [];
}

public sealed class MatchObject
{
    public int Id { get; set; }
    public int CardId { get; set; }
    public int Owner { get; set; }
    public string Zone { get; set; } = Zones.Deck;
    public int Lane { get; set; }
    public int Attack { get; set; }
    public int Health { get; set; }
    public int MaxHealth { get; set; }
    public Dictionary<string, int> Keywords { get; set; } = [];
    public int ArmorUsed { get; set; }
    public bool Sick { get; set; }
    public List<int> AbilitiesUsed { get; set; } = [];
    public bool[] KnownTo { get; set; } = new bool[2];
}

/// <summary>A choice the active player must make before the match goes on.</summary>
public sealed class ForcedPlay
{
    public int Trigger { get; set; }
    public int Player { get; set; }
    public int Source { get; set; }
    public string Kind { get; set; } = ForcedKinds.Trigger;
    public bool CanCancel { get; set; }
    public bool Reveal { get; set; }
    public string Text { get; set; } = "";
    public List<int> Candidates { get; set; } = [];
    public List<int> OwnLanes { get; set; } = [];
    public List<int> EnemyLanes { get; set; } = [];
    public List<int> Players { get; set; } = [];
    public int Amount { get; set; }
    public string TargetKind { get; set; } = "";
    public List<Cards.EffectDef> Effects { get; set; } = [];

    /// <summary>The choice as the one target step it offers: what the client is shown and what an answer is checked against.</summary>
    public TargetStep Step() => new()
    {
        Kind = Kind == ForcedKinds.Trigger ? TargetKind : TargetKinds.Raw,
        Raw = Candidates,
        OwnLanes = OwnLanes,
        EnemyLanes = EnemyLanes,
        Players = Players,
        Text = Text,
    };
}

public static class ForcedKinds
{
    public const string Discover = "discover";
    public const string Discard = "discard";
    public const string Trigger = "trigger";
}

/// <summary>
/// One accepted action: who sent it, a digest of its request, and what its reply held (the records
/// after "startmessage" up to those the action made, and the service time).
/// </summary>
public sealed class AnsweredAction
{
    public int Seat { get; set; }
    public string Request { get; set; } = "";
    public long After { get; set; }
    public int Through { get; set; }
    public long Time { get; set; }
}

/// <summary>What one player has been told so far; the next records carry the differences.</summary>
public sealed class SentView
{
    public Dictionary<int, string> Objects { get; set; } = [];
    public int[] Lanes { get; set; } = new int[2 * MatchRules.LaneCount];
    public List<int> Hand { get; set; } = [];
    public string Life { get; set; } = "";
    public string Levels { get; set; } = "";
    public string Resources { get; set; } = "";
    public string Forced { get; set; } = "";
    public string Playable { get; set; } = "";
    public string Label { get; set; } = MatchRules.OpponentsTurn;
    public string MoveOptions { get; set; } = "";
    public string[] Time { get; set; } = ["", ""];
}

public static class MatchRules
{
    public const int StartingLife = 20;
    public const int OpeningHand = 5;
    public const int HandLimit = 10;
    public const int LaneCount = 5;
    public const int MaxIncome = 10;
    public const int TimeBank = 300;
    public const int FreePeriod = 150;
    public const int DiscoverCount = 3;
    public const int DamagePerLevel = 8;
    public const int MaxLevel = 3;
    public const string BattleLabel = "Battle";
    public const string EndTurnLabel = "End Turn";
    public const string OpponentsTurn = "Opponent's Turn";

    /// <summary>The action wheel's positions 0 to 3, in this order.</summary>
    public static readonly ImmutableArray<string> Letters = ["R", "G", "P", "T"];
}
