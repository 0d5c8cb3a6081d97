namespace Tumbledown.Desktop.Tests;

/// <summary>Starts the game cannot honour are refused before a window opens, as bad options are.</summary>
public class LaunchRefusalTests
{
    [Theory]
    [InlineData("--level", "99", "--level 99: there is no such level")]
    [InlineData("--scene", "nosuch", "--scene nosuch: there is no such scene")]
    [InlineData("--scene", "../physics", "--scene ../physics: there is no such scene")]
    public void AnUnknownSceneOrLevelExitsWithTwoAndSaysWhich(string option, string value, string message)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"tumbledown-refusal-{Guid.NewGuid():N}");
        try
        {
            // No display is given: a refusal that opened a window first would fail here instead.
            var (exit, output) = GameProcess.RunShell("", "--data-dir", folder, option, value);
            Assert.True(exit == 2, $"exit {exit}:\n{output}");
            Assert.Contains(message, output, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, true);
        }
    }
}
