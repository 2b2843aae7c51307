using KESTREL;

/// <summary>A coloured ball: lies on a floor, is carried in a slot, flies at a target.</summary>
public class MissileComponent : BaseComponent
{
    protected EMissileState missileState = EMissileState.NONE;

    public EMissileState GetMissileState() => missileState;

    public void SetMissileState(EMissileState state) => missileState = state;

    /// <summary>Ends the missile: it leaves the world.</summary>
    public virtual void Kill() => World.Destroy(Node);
}
