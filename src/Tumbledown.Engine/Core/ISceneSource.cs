namespace Tumbledown.Engine.Core;

/// <summary>Something that can build scenes by name: the content loader, or code for tests and tools.</summary>
public interface ISceneSource
{
    bool HasScene(string name);

    /// <summary>Creates the scene's objects; the manager has already cleared the old scene.</summary>
    void BuildScene(string name);
}
