namespace Groundwork.Platform;

/// <summary>Static front of the current engine's control axes.</summary>
public static class ControlInput
{
    public static float GetAxis(string name) => Engine.Current.Axes.Get(name);
    public static void SetAxis(string name, float value) => Engine.Current.Axes.Set(name, value);
}
