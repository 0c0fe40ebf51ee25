using Tarvix.Desktop;
using Tarvix.Platform;

try
{
    return new CommandLine().Run(args, Application.Run);
}
catch (StartupException problem)
{
    Console.Error.WriteLine($"tarvix: {PlainText.SingleLine(problem.Message)}");
    return 1;
}
