/*
 * Adds members to Runtime that look up its SceneManager in Systems on each access and hold no
 * state themselves.
 */
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Scenes;

/// <summary>Reaches this runtime's scene loading as <c>runtime.SceneManager</c>.</summary>
public static class RuntimeScenes
{
    extension(Runtime runtime)
    {
        public SceneManager SceneManager => runtime.Systems.Get<SceneManager>();

        // Keeps the whole tree, since the manager climbs to the root of obj first.
        public void DontDestroyOnLoad(SceneObject obj) => runtime.SceneManager.DontDestroyOnLoad(obj);
    }
}
