namespace Dashfire.Game;

/// <summary>Anything that can be hurt by missiles and contacts.</summary>
public interface IDamagable
{
    void TakeDamage(float damage);

    void Heal(float heal);
}
