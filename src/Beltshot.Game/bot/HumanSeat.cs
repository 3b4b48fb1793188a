namespace Beltshot.Game.Bot;

/// <summary>Who plays as the player model: its limits, the seed of its choices, and who hears of each tap.</summary>
public sealed record HumanSeat(HumanLimits Limits, ulong Seed, Action<HumanTap>? OnTap = null);
