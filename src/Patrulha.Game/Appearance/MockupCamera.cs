using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Game.Appearance;

/// <summary>
/// The wardrobe's camera: glides to the face close-up while its animator's "openFace" is set and back to the whole body
/// when it is cleared. Both framings are points and aims in the parent's space (the mock-up's studio).
/// </summary>
public sealed class MockupCamera : MonoBehaviour
{
    public Vector3 bodyPosition = new(0f, 1.05f, 4.3f);
    public Vector3 bodyAim = new(0f, 1.0f, 0f);
    public Vector3 facePosition = new(0f, 1.84f, 1.15f);
    public Vector3 faceAim = new(0f, 1.8f, 0f);
    /// <summary>Seconds a full move from one framing to the other takes.</summary>
    public float glideSeconds = 0.4f;
    [NonCloned] private Animator? _animator;
    [NonCloned] private float _face = -1f;

    public bool WantsFace => (_animator ??= GetComponent<Animator>()) is { } a && a.GetBool(SkinManager.OpenFace);

    protected override void LateUpdate()
    {
        float target = WantsFace ? 1f : 0f;
        // The first frame takes its framing at once.
        _face = _face < 0f ? target : Mathf.MoveTowards(_face, target, Time.deltaTime / MathF.Max(glideSeconds, 0.01f));
        var position = Vector3.Lerp(bodyPosition, facePosition, _face);
        var aim = Vector3.Lerp(bodyAim, faceAim, _face);
        transform.localPosition = position;
        var forward = aim - position;
        if (forward.LengthSquared() > 1e-8f) transform.localRotation = Mathf.LookRotation(forward);
    }
}
