using Patrulha.Engine;

namespace Patrulha.Game.Match;

/// <summary>
/// Says why the room list is empty: no room yet (and how to make one), or none that matches the search. Sits on the
/// room-list screen and follows the list's entries every frame.
/// </summary>
public sealed class EmptyRoomListNotice : MonoBehaviour
{
    public const string NoRoomsYet = "Nenhuma sala ainda: crie a sua em CRIAR SALA";
    public const string NoneFound = "Nenhuma sala com esse nome";

    public Transform? content;
    public Text? notice;

    protected override void LateUpdate()
    {
        if (!content || !notice) return;
        bool any = false, shown = false;
        for (int i = 0; i < content!.childCount; i++)
        {
            any = true;
            if (content.GetChild(i).gameObject.activeSelf) { shown = true; break; }
        }
        notice!.gameObject.SetActive(!shown);
        if (!shown) notice.text = any ? NoneFound : NoRoomsYet;
    }
}
