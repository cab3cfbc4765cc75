using Patrulha.Engine;

namespace Patrulha.Platform.Character;

/// <summary>
/// The on-screen holster button. On press it holds the virtual button <see cref="Name"/> down, unless both
/// <see cref="canUnlock"/> and <see cref="isUnarmed"/> are set; on release it lets the button go and, with
/// <see cref="canUnlock"/>, raises <see cref="onUnlock"/> (the game wires its weapon choice to it).
/// </summary>
public sealed class HolsterButton : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public bool canUnlock;
    public bool isUnarmed;
    /// <summary>The virtual button this one drives.</summary>
    public string Name = "Holster";
    public EngineEvent onUnlock = new();

    public void SetUnarmedToFalse() => isUnarmed = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (canUnlock && isUnarmed) return;
        World.Current.Input.SetButton(Name, true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        World.Current.Input.SetButton(Name, false);
        if (canUnlock) onUnlock.Invoke();
    }
}
