namespace Cannonade.Engine.Scenes;

using System.Diagnostics.CodeAnalysis;

/// <summary>The existence test for scene object references.</summary>
public static class SceneObjectReference
{
    /// <summary>True when <paramref name="sceneObject"/> refers to an object that has not been destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] this SceneObject? sceneObject) =>
        sceneObject is { IsDestroyed: false };
}
