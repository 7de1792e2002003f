/*
 * Finds active scene objects by name, walking each root's tree depth first, parents before
 * children.
 */
using Liyuan.Engine.Core;

namespace Liyuan.Game.Tests.Support;

public static class SceneQueries
{
    /// <summary>Every object named <paramref name="name"/> that is active in the hierarchy.</summary>
    public static List<GameObject> FindAllActive(this Scene scene, string name)
    {
        var result = new List<GameObject>();
        foreach (var root in scene.Roots) Collect(root.Transform, name, result);
        return result;
    }

    private static void Collect(Transform t, string name, List<GameObject> result)
    {
        // The walk goes on below a match, so nested objects of the same name are found too.
        if (t.GameObject.ActiveInHierarchy && t.GameObject.Name == name) result.Add(t.GameObject);
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), name, result);
    }
}
