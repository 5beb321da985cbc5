namespace DuoGates;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("duogates: the commands are being assembled; nothing to run yet");
        return args.Length == 0 ? 1 : 2;
    }
}
