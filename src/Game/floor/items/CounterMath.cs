/// <summary>
/// 32-bit counter arithmetic that saturates at the type's limits instead of wrapping, so a counter near
/// <see cref="int.MaxValue"/> stays there rather than turning negative (and so clamping to 0).
/// </summary>
public static class CounterMath
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public static int Multiply(int a, int b) => (int)Math.Clamp((long)a * b, int.MinValue, int.MaxValue);
}
