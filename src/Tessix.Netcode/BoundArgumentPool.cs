namespace Tessix.Netcode;

/// <summary>
/// The argument arrays a remote call's method is invoked with, kept by length so that a steady stream of calls
/// allocates none. Each call rents its own (a call made from inside a handler gets another), and a returned one is
/// cleared so it holds on to no argument. One pool per host's network system, used on its frame only.
/// </summary>
internal sealed class BoundArgumentPool
{
    private readonly List<Stack<object?[]>> freeByLength = new();

    public object?[] Rent(int length)
    {
        if (length == 0)
        {
            return Array.Empty<object?>();
        }

        return length < freeByLength.Count && freeByLength[length].TryPop(out var array) ? array : new object?[length];
    }

    public void Return(object?[] array)
    {
        if (array.Length == 0)
        {
            return;
        }

        Array.Clear(array);
        while (freeByLength.Count <= array.Length)
        {
            freeByLength.Add(new Stack<object?[]>());
        }

        freeByLength[array.Length].Push(array);
    }
}
