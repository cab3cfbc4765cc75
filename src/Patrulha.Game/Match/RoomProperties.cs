using Patrulha.Engine;
using Patrulha.Game.Content;

namespace Patrulha.Game.Match;

/// <summary>A room entry of the lobby list; its object name is the room's full name.</summary>
public sealed class RoomProperties : MonoBehaviour
{
    public bool isLockedRoom;

    protected override void OnEnable() => Invoke(nameof(SetScale), 0.1f);

    public void SetScale()
    {
        transform.localScale = System.Numerics.Vector3.One;
        if (ChildLayout.Child<Image>(transform, RoomEntryLayout.LockMark, "the room's lock mark") is { } mark)
            mark.color = isLockedRoom ? new Color(1, 0, 0, 1) : new Color(0, 1, 0, 1);
    }

    /// <summary>The entry's button.</summary>
    public void TryToAccessThisRoom()
    {
        Debug.Log("Sala escolhida na lista: " + gameObject.name);
        GameController.Instance?.JoinOnSelectedRoom(gameObject.name, isLockedRoom);
    }
}
