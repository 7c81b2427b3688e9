namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Fizzo Race: the window host is being built.");
        return 0;
    }
}
