namespace CrowdCruiser.Util;

/// <summary>Stacks of reusable routine bodies, filled when first used and again as each level loads, so that play does not make them one by one.</summary>
public static class IdleBodies
{
    /// <summary>A stack holding <paramref name="count"/> new bodies, with room for as many again before it grows.</summary>
    public static Stack<T> Made<T>(int count) where T : new()
    {
        var stack = new Stack<T>(2 * count);
        for (var i = 0; i < count; i++)
        {
            stack.Push(new T());
        }
        return stack;
    }

    /// <summary>
    /// Makes new bodies until the stack holds <paramref name="count"/> again. A body comes back to its
    /// stack at its end or when its routine is stopped (disposed); one whose routine was dropped with
    /// a reset world never does.
    /// </summary>
    public static void TopUp<T>(Stack<T> stack, int count) where T : new()
    {
        while (stack.Count < count)
        {
            stack.Push(new T());
        }
    }
}
