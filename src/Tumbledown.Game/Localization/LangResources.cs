/*
 * Looks for the pack under the application's base directory and returns its whole text, or null
 * once a failed read has been logged.
 */
using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Localization;

/// <summary>Reads a language pack's text by resource path ("lang/en" → assets/lang/en.json).</summary>
public static class LangResources
{
    public static string? Load(string path)
    {
        string file = Path.Combine(AppContext.BaseDirectory, "assets", path + ".json");
        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"language pack {path} could not be read from {file}", e);
            // LangPack.Parse accepts this null and yields an empty pack.
            return null;
        }
    }
}
