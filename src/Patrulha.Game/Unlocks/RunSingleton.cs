using Patrulha.Engine;

namespace Patrulha.Game.Unlocks;

/// <summary>Components that live for the whole run: the first copy is kept across scene loads, later copies remove themselves.</summary>
internal static class RunSingleton
{
    public static T? Get<T>() where T : MonoBehaviour
        => World.HasCurrent && World.Current.Locals.TryGetValue(typeof(T), out var o) && o is T s && s ? s : null;

    /// <summary>Publishes <paramref name="self"/> unless another copy already is; true when it is the one.</summary>
    public static bool Claim<T>(T self) where T : MonoBehaviour
    {
        var current = Get<T>();
        if (current is not null && current != self)
        {
            EngineObject.Destroy(self.gameObject);
            return false;
        }
        World.Current.Locals[typeof(T)] = self;
        EngineObject.DontDestroyOnLoad(self.gameObject);
        return true;
    }

    public static void Release<T>(T self) where T : MonoBehaviour
    {
        if (Get<T>() == self) World.Current.Locals.Remove(typeof(T));
    }
}
