namespace Dashfire.Engine.Physics;

/// <summary>
/// A component told when a collider of its object starts or stops overlapping another collider,
/// where at least one of the two is a trigger. The other collider is passed.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);

    void OnTriggerExit(Collider other);
}
