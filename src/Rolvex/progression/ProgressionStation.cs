namespace Rolvex.Economy;

/// <summary>One level number's station: the kind of level played there and its number of races.</summary>
public readonly record struct ProgressionStation(Track.LevelType Type, int NumberOfTracks);
