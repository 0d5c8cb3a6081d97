namespace Tumbledown.Game.Gameplay.Replays;

/// <summary>A replay on the shelf as its name tells it: when it was played, on which level, its total, and whether it is that level's best.</summary>
public sealed record ShelfEntry(string Path, DateTime When, int Level, long Score, bool Best);
