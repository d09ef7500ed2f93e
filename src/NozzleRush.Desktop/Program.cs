namespace NozzleRush.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Nearly every run reads content: the parser warms up while the command line is parsed.
        NozzleRush.Engine.AssetDatabase.WarmUpParser();
        return CommandLine.Run(args, Launcher.Launch);
    }
}
