using Tarvix.Desktop;
using Tarvix.Platform;

// The first font set loads the typefaces for all, which takes about as long as reading the command line.
var loadingFonts = Task.Run(() => new FontSet());
try
{
    return new CommandLine().Run(args, Application.Run);
}
catch (StartupException problem)
{
    Console.Error.WriteLine($"tarvix: {PlainText.SingleLine(problem.Message)}");
    return 1;
}
finally
{
    // Ending the process under a native library that is still loading could crash it.
    Task.WaitAny(loadingFonts);
}
