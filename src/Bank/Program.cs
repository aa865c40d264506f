namespace Bank;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Bank: nothing to run yet.");
        return 0;
    }
}
