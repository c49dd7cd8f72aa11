namespace Tarvo.Engine;

/// <summary>Int arithmetic that stops at the ends of the range instead of wrapping round.</summary>
public static class Saturating
{
    public static int Add(int a, int b)
    {
        var sum = (long)a + b;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }
}
