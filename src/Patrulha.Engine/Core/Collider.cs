namespace Patrulha.Engine;

/// <summary>Base of the physics shapes. Solid colliders block movement and rays; triggers report entry and exit.</summary>
public abstract partial class Collider : Component
{
    [NonCloned] private bool _enabled = true;
    public bool isTrigger;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached && !Destroyed) World.RefreshEnabled(this);
        }
    }

    internal override bool WantsEnabled => _enabled;
    internal bool EnabledFlagForClone { get => _enabled; set => _enabled = value; }
}
