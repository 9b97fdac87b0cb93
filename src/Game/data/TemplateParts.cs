/*
 * Creates a named child under a parent at a local position, for the template builders to attach
 * components to.
 */
using System.Numerics;
using Quillmere.Engine;

namespace Quillmere.Game;

internal static class TemplateParts
{
    internal static SceneObject Child(SceneObject parent, string name, Vector3 position = default)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = position;
        return o;
    }
}
