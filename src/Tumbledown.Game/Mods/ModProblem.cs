namespace Tumbledown.Game.Mods;

/// <summary>Why a mod was skipped: the file at fault (inside the mods folder) and what is wrong with it.</summary>
public readonly record struct ModProblem(string File, string Problem)
{
    public override string ToString() => $"{File}: {Problem}";
}
