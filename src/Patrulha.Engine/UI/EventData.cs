using System.Numerics;

namespace Patrulha.Engine;

public enum PointerButton { Left, Right, Middle }

/// <summary>What the event system knows about the pointer when it sends an event.</summary>
public class PointerEventData
{
    /// <summary>Pointer position in screen pixels from the bottom-left.</summary>
    public Vector2 position;
    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public PointerButton button = PointerButton.Left;
    public int clickCount;
    /// <summary>The object under the pointer (the graphic hit), if any.</summary>
    public GameObject? pointerCurrentRaycast;
    public GameObject? pointerEnter;
    public GameObject? pointerPress;
    public GameObject? pointerDrag;
    public bool dragging;
    public bool eligibleForClick;
    /// <summary>A press handler clears this to drag from the first pixel (sliders do).</summary>
    public bool useDragThreshold = true;
    public bool used;

    public void Use() => used = true;
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler { void OnSelect(PointerEventData eventData); }
public interface IDeselectHandler { void OnDeselect(PointerEventData eventData); }
public interface ISubmitHandler { void OnSubmit(PointerEventData eventData); }

public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag, Scroll, Select, Deselect, Submit }

/// <summary>Sends chosen pointer events of its object to listeners (wired in the scene or at run time).</summary>
public class EventTrigger : MonoBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ISelectHandler, IDeselectHandler, ISubmitHandler
{
    [Serializable]
    public sealed class Entry
    {
        public EventTriggerType eventID;
        public EngineEvent<PointerEventData> callback = new();
    }

    public List<Entry> triggers = new();

    /// <summary>Adds an entry with a run-time listener and returns it.</summary>
    public Entry Add(EventTriggerType type, Action<PointerEventData> listener)
    {
        var e = new Entry { eventID = type };
        e.callback.AddListener(listener);
        triggers.Add(e);
        return e;
    }

    /// <summary>Adds an entry wired to a method by name (no parameter, or one PointerEventData).</summary>
    public Entry AddPersistent(EventTriggerType type, EngineObject target, string methodName)
    {
        var e = new Entry { eventID = type };
        e.callback.AddPersistentListener(target, methodName);
        triggers.Add(e);
        return e;
    }

    private void Fire(EventTriggerType type, PointerEventData data)
    {
        foreach (var e in triggers.ToArray())
            if (e.eventID == type) e.callback.Invoke(data);
    }

    public void OnPointerEnter(PointerEventData d) => Fire(EventTriggerType.PointerEnter, d);
    public void OnPointerExit(PointerEventData d) => Fire(EventTriggerType.PointerExit, d);
    public void OnPointerDown(PointerEventData d) => Fire(EventTriggerType.PointerDown, d);
    public void OnPointerUp(PointerEventData d) => Fire(EventTriggerType.PointerUp, d);
    public void OnPointerClick(PointerEventData d) => Fire(EventTriggerType.PointerClick, d);
    public void OnBeginDrag(PointerEventData d) => Fire(EventTriggerType.BeginDrag, d);
    public void OnDrag(PointerEventData d) => Fire(EventTriggerType.Drag, d);
    public void OnEndDrag(PointerEventData d) => Fire(EventTriggerType.EndDrag, d);
    public void OnScroll(PointerEventData d) => Fire(EventTriggerType.Scroll, d);
    public void OnSelect(PointerEventData d) => Fire(EventTriggerType.Select, d);
    public void OnDeselect(PointerEventData d) => Fire(EventTriggerType.Deselect, d);
    public void OnSubmit(PointerEventData d) => Fire(EventTriggerType.Submit, d);
}
