using Patrulha.Engine;

namespace Patrulha.Game.City;

/// <summary>
/// Opens a door while a player stands in its volume. Players are known by their tag: the character object's name is
/// the kit's, and the player root's is the owner's nickname, which may be anything.
/// </summary>
public sealed class DoorOpen : MonoBehaviour
{
    public Animator? animatorController;

    public const string PlayerTag = "Player";
    public const string OpenState = "Open", CloseState = "Close";

    protected override void Awake() => animatorController = GetComponent<Animator>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsPlayer(other) && animatorController) animatorController!.Play(OpenState);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsPlayer(other) && animatorController) animatorController!.Play(CloseState);
    }

    private static bool IsPlayer(Collider other) => other && other.gameObject.CompareTag(PlayerTag);
}

/// <summary>
/// Swings the door leaf (child 0, turning about its hinge) toward the angle of the animator's state: the animator
/// keeps states and plays no clips, so this is the door's motion.
/// </summary>
public sealed class DoorLeafMotion : MonoBehaviour
{
    public Animator? animator;
    public Transform? leaf;
    public float openAngle = -100f;
    /// <summary>The child that is the leaf when none is set.</summary>
    public const int Leaf = 0;
    /// <summary>Degrees a second.</summary>
    public float swingSpeed = 240f;

    [NonCloned] private float _angle;

    public float angle => _angle;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        if (!leaf) leaf = ChildLayout.Child(transform, Leaf, "the door leaf");
    }

    protected override void Update()
    {
        if (!animator || !leaf) return;
        float goal = animator!.IsInState(DoorOpen.OpenState) ? openAngle : 0f;
        if (_angle == goal) return;
        _angle = Mathf.MoveTowards(_angle, goal, swingSpeed * Time.deltaTime);
        leaf!.localRotation = Mathf.Euler(0f, _angle, 0f);
    }
}
