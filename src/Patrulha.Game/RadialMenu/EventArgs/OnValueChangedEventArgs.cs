using Patrulha.Engine;

namespace Plugins.CircularRadioButton.EventArgs;

/// <summary>Holds one value and tells subscribers when it changes to another one.</summary>
public sealed class OnValueChangedEventArgs<T>
{
    public delegate void OnValueChangedDelegate(T parameter);

    private static OnValueChangedEventArgs<T>? _singleton;

    public event OnValueChangedDelegate? Methods;

    private T? _value;

    /// <summary>The instance shared by everyone holding this value type; made the first time it is asked for.</summary>
    public static OnValueChangedEventArgs<T> Singleton => _singleton ??= new OnValueChangedEventArgs<T>();

    public static OnValueChangedEventArgs<T> CreateInstance() => new();

    public T? Value
    {
        get => _value;
        set
        {
            if (Equals(_value, value)) return;
            _value = value;
            // Going back to nothing is not news to the subscribers.
            if (IsNone(value)) return;
            Methods?.Invoke(value!);
        }
    }

    private static bool IsNone(T? value) => value is null || value is EngineObject o && !o;
}
