using Patrulha.Engine;

namespace Patrulha.Game.Appearance;

/// <summary>The one live component of a type in the current world (each client world has its own).</summary>
internal static class WorldSingleton<T> where T : Component
{
    public static T? Get() => World.HasCurrent && World.Current.Locals.TryGetValue(typeof(T), out var o) && o is T t && t ? t : null;

    public static void Set(T value) => World.Current.Locals[typeof(T)] = value;

    /// <summary>Forgets <paramref name="value"/> when it is the one published.</summary>
    public static void Clear(T value)
    {
        if (World.HasCurrent && World.Current.Locals.TryGetValue(typeof(T), out var o) && ReferenceEquals(o, value))
            World.Current.Locals.Remove(typeof(T));
    }
}
