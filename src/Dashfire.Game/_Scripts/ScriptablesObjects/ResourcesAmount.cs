using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Dashfire.Game;

/// <summary>
/// An amount of coins and diamonds. Every operator makes a new amount and leaves its operands as
/// they were; only <see cref="RemoveResources"/> changes the amount itself. A comparison holds only
/// when it holds for both counters, so two amounts may be neither larger, smaller nor equal.
/// </summary>
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "Designers set the two counters by these names in content.")]
[SuppressMessage("Usage", "CA2225:Operator overloads have named alternates", Justification = "The arithmetic is the amount's whole interface; named twins would only repeat it.")]
[SuppressMessage("Major Code Smell", "S4035", Justification = "Not equatable on purpose: the comparisons are per counter.")]
public sealed class ResourcesAmount
{
    public int _coins;

    public int _diamonds;

    public ResourcesAmount()
    {
    }

    public ResourcesAmount(int coins, int diamonds)
    {
        _coins = coins;
        _diamonds = diamonds;
    }

    public int ResourcesSum => _coins + _diamonds;

    public static ResourcesAmount operator +(ResourcesAmount a, ResourcesAmount b) => new(a._coins + b._coins, a._diamonds + b._diamonds);

    public static ResourcesAmount operator -(ResourcesAmount a, ResourcesAmount b) => new(a._coins - b._coins, a._diamonds - b._diamonds);

    public static ResourcesAmount operator *(ResourcesAmount a, int n) => new(a._coins * n, a._diamonds * n);

    /// <summary>Each counter times <paramref name="f"/> in single precision, truncated toward zero.</summary>
    public static ResourcesAmount operator *(ResourcesAmount a, float f) => new((int)((float)a._coins * f), (int)((float)a._diamonds * f));

    public static ResourcesAmount operator *(ResourcesAmount a, ResourcesAmount b) => new(a._coins * b._coins, a._diamonds * b._diamonds);

    /// <summary>Each counter divided by <paramref name="n"/>, truncated toward zero; dividing by 0 gives 0.</summary>
    public static ResourcesAmount operator /(ResourcesAmount a, int n) => new(Divide(a._coins, n), Divide(a._diamonds, n));

    /// <summary>Counter by counter, truncated toward zero; a zero divisor gives 0 in its counter.</summary>
    public static ResourcesAmount operator /(ResourcesAmount a, ResourcesAmount b) => new(Divide(a._coins, b._coins), Divide(a._diamonds, b._diamonds));

    public static bool operator >(ResourcesAmount a, ResourcesAmount b) => a._coins > b._coins && a._diamonds > b._diamonds;

    public static bool operator >=(ResourcesAmount a, ResourcesAmount b) => a._coins >= b._coins && a._diamonds >= b._diamonds;

    public static bool operator <(ResourcesAmount a, ResourcesAmount b) => a._coins < b._coins && a._diamonds < b._diamonds;

    public static bool operator <=(ResourcesAmount a, ResourcesAmount b) => a._coins <= b._coins && a._diamonds <= b._diamonds;

    /// <summary>
    /// Takes <paramref name="toRemove"/> from this amount, coins first; what the coins cannot cover
    /// comes out of the diamonds, which stop at 0.
    /// </summary>
    public void RemoveResources(int toRemove)
    {
        var coinsLeft = _coins - toRemove;
        if (coinsLeft >= 0)
        {
            _coins = coinsLeft;
            return;
        }

        _diamonds = Math.Max(0, _diamonds + coinsLeft);
        _coins = 0;
    }

    /// <summary>The coins' digits followed straight by the diamonds' digits; a counter below 1 adds nothing.</summary>
    public override string ToString()
    {
        var text = string.Empty;
        if (_coins >= 1)
        {
            text += _coins.ToString(CultureInfo.InvariantCulture);
        }

        if (_diamonds >= 1)
        {
            text += _diamonds.ToString(CultureInfo.InvariantCulture);
        }

        return text;
    }

    // The one quotient outside the int range (the smallest int over -1) wraps instead of throwing.
    private static int Divide(int value, int divisor) => divisor switch
    {
        0 => 0,
        -1 => unchecked(-value),
        _ => value / divisor,
    };
}
