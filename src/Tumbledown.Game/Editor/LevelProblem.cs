namespace Tumbledown.Game.Editor;

/// <summary>Why a level cannot be played or read: a language key for the sentence and the detail it names.</summary>
public readonly record struct LevelProblem(string Key, string Detail)
{
    public override string ToString() => Detail.Length > 0 ? $"{Key}: {Detail}" : Key;
}
