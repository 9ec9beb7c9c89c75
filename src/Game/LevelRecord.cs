namespace CoilRush.Game;

/// <summary>How one level ended and what its level complete screen paid.</summary>
public sealed record LevelRecord(string? outcome, int payout);
