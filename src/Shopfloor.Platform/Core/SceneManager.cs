namespace Shopfloor.Platform.Core;

/// <summary>Scenes by name. A load takes effect at the end of the frame in which it was asked for.</summary>
public static class SceneManager
{
    /// <summary>Registers the builder of a scene: it creates the scene's objects; their Awakes run once it returns.</summary>
    public static void Register(string name, Action build) => Engine.Current.RegisterScene(name, build);

    /// <summary>Replaces the current scene with <paramref name="name"/> at the end of this frame.</summary>
    public static void LoadScene(string name) => Engine.Current.RequestSceneLoad(name);

    /// <summary>The name of the scene last built, or an empty string before the first.</summary>
    public static string activeSceneName => Engine.Current.ActiveSceneName;

    /// <summary>How many scenes have been built in this run (each reload counts).</summary>
    public static int loadCount => Engine.Current.SceneLoadCount;
}
