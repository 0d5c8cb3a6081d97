namespace Tumbledown.Desktop.Tests;

/// <summary>
/// Tests that put the shipped font in as the engine's one text measurer run on their own: every
/// label laid out meanwhile, by any test, would measure with that font from another thread, and
/// the font's glyph cache is not made for two threads at once.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedTextMeasurer
{
    public const string Name = "Shared text measurer";
}
