using System.Collections;
using System.Numerics;
using Patrulha.Engine;
using Plugins.CircularRadioButton.Cards;
using Plugins.CircularRadioButton.Utility;

namespace Plugins.CircularRadioButton;

/// <summary>
/// The radial menu of emoji cards: the buttons show the active card's icons, and picking one shows it over
/// the player for three seconds and writes its text to the log. Only this device sees it.
/// </summary>
public sealed class EmojiRadioButtonManager : CommandManagerKernel
{
    /// <summary>The tag of the camera the emoji turns to face.</summary>
    public const string MainCameraTag = "MainCamera";

    public const float ViewSeconds = 3f;

    private static readonly Action Nothing = () => { };

    public EmojiCard[]? EmotiCards;
    public bool ShowEmoji = true;
    public GameObject? Player;
    public Vector3 EmojiLocalPosition;
    private ImageViewer? _viewer;
    [NonCloned] private GameObject? _camera;

    public EmojiCard? ActiveEmotiCard => GetActiveCard(EmotiCards);

    public override int TabCount => EmotiCards?.Length ?? 0;

    protected override void Awake()
    {
        base.Awake();
        StartCoroutine(EmojiPositionUpdateRoutine());
    }

    protected override void Start()
    {
        CenterButtonAction = Nothing;
        for (int i = 0; i < CircularButtonActions.Length; i++)
        {
            int index = i;
            CircularButtonActions[i] = () => Pick(index);
        }
    }

    protected override void Update()
    {
        base.Update();
        var viewer = GetImageViewer();
        // The camera is only looked for while there is something to turn.
        if (viewer is not null && viewer.isActive && MainCamera() is { } cam) viewer.LookAt(cam.transform);
    }

    /// <summary>Points the menu at the local player: the emoji shows over it, on its viewer if it has one.</summary>
    public void SetPlayer(GameObject? player)
    {
        Player = player;
        _viewer = player is not null && player ? ViewerOf(player) : null;
    }

    /// <summary>The menu's viewer, made under the player when missing; none while there is no player.</summary>
    public ImageViewer? GetImageViewer()
    {
        if (_viewer is not null && _viewer) return _viewer;
        if (Player is null || !Player) return null;
        _viewer = ViewerOf(Player) ?? ImageViewer.CreateImageViewer(Player);
        return _viewer;
    }

    public IEnumerator EmojiPositionUpdateRoutine()
    {
        while (true)
        {
            if (GetImageViewer() is { } viewer) viewer.rectTransform.localPosition = EmojiLocalPosition;
            yield return new WaitForSeconds(1f);
        }
    }

    public override void SetButtonTextOrIcon()
    {
        var card = ActiveEmotiCard;
        for (int j = 0; j < CircularButtons.Length; j++)
        {
            var button = CircularButtons[j];
            if (button is null || !button || ChildLayout.Child(button.transform, RadialButtonLayout.Icon, "the button's emoji icon") is not { } holder) continue;
            var icon = FindShown<Image>(holder);
            if (icon is null) continue;
            if (card?.Buttons is { } entries && j < entries.Length)
            {
                var sprite = entries[j].Icon;
                icon.enabled = sprite is not null;
                if (sprite is not null) icon.sprite = sprite;
            }
            else icon.enabled = false;
        }
    }

    private void Pick(int index)
    {
        if (ActiveEmotiCard?.Buttons is not { } entries || index >= entries.Length) return;
        var entry = entries[index];
        if (ShowEmoji) GetImageViewer()?.ForceStartEmojiViewRoutine(entry.Icon, ViewSeconds);
        Debug.Log("Emoji chosen: " + entry.Text);
    }

    // Only a viewer hanging directly under the player is the player's emoji.
    private static ImageViewer? ViewerOf(GameObject player)
    {
        var t = player.transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.GetComponent<ImageViewer>() is { } v) return v;
        return null;
    }

    private GameObject? MainCamera()
    {
        if (_camera is not null && _camera && _camera.activeInHierarchy && _camera.CompareTag(MainCameraTag)) return _camera;
        _camera = GameObject.FindWithTag(MainCameraTag);
        return _camera;
    }
}
