using Mobrel.Engine.Core;

namespace Mobrel.Engine.Scenes;

/// <summary>
/// Handed to a scene's builder. Objects made through it join the new scene; their creation steps run after the
/// builder returns, so fields wired by the builder are in place when components first run (as in an editor-made scene).
/// </summary>
public sealed class SceneContext
{
    internal SceneContext(GameEngine engine, Scene scene)
    {
        Engine = engine;
        Scene = scene;
    }

    /// <summary>The engine the scene is built in.</summary>
    public GameEngine Engine { get; }

    /// <summary>The scene being built; objects made through <see cref="Create"/> go into it.</summary>
    public Scene Scene { get; }

    /// <summary>Creates a root object (or a child of <paramref name="parent"/>) in the scene being built.</summary>
    public SceneObject Create(string name, Transform? parent = null) => Engine.CreateObject(name, parent);
}
