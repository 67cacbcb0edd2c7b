using System.Numerics;

namespace Mobrel.Engine.Core;

public sealed partial class GameEngine
{
    /// <summary>
    /// Copies a template (or a live object) with its children and components into the open scene, under
    /// <paramref name="parent"/> if given. The copy keeps the template's local transform and active state; references
    /// inside the copied tree point at the copies. Creation steps run once the whole copy exists.
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null) => Place(template, parent, null);

    /// <summary>Copies a template at a world pose, optionally under a parent.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Place(template, parent, (position, rotation));

    private SceneObject Place(SceneObject template, Transform? parent, (Vector3 Position, Quaternion Rotation)? pose)
    {
        var copy = ObjectCloner.Clone(this, template);
        BeginBatch();
        try
        {
            var scene = parent?.SceneObject.Scene ?? Scenes.ActiveScene;
            if (parent is not null)
            {
                parent.ChildList.Add(copy.Transform);
                copy.Transform.SetParentRaw(parent);
            }
            if (pose is { } p) copy.Transform.SetPositionAndRotation(p.Position, p.Rotation);
            if (parent is null || parent.SceneObject.Scene is not null)
            {
                copy.JoinScene(scene);
                if (parent is null) scene.Roots.Add(copy);
            }
            // The refresh runs the creation steps of every active part of the copy.
            copy.RefreshActive(parent?.SceneObject.ActiveInHierarchy ?? true);
        }
        finally
        {
            EndBatch();
        }
        return copy;
    }

    /// <summary>Copies the object that <paramref name="component"/> sits on and returns the copy's matching component.</summary>
    public T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(component.SceneObject, parent);
        int index = IndexAmong(component);
        return NthOfType<T>(copy, component.GetType(), index);
    }

    private static int IndexAmong(Component c)
    {
        int n = 0;
        foreach (var x in c.SceneObject.Components)
        {
            if (x == c) return n;
            if (x.GetType() == c.GetType()) n++;
        }
        return 0;
    }

    private static T NthOfType<T>(SceneObject o, Type type, int n) where T : Component
    {
        foreach (var x in o.Components)
        {
            if (x.GetType() != type) continue;
            if (n-- == 0) return (T)x;
        }
        throw new InvalidOperationException("Copy lacks the component.");
    }
}
