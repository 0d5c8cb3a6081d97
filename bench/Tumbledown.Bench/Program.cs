namespace Tumbledown.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("no benchmark suites yet");
        return 1;
    }
}
