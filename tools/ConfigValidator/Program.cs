using Game.App.Config;

// Checks configuration files before they ship: prints each problem and exits with 1 when any is
// found, 2 when a file cannot be read.
if (args.Length == 0 || args.Any(a => a is "-h" or "--help"))
{
    Console.WriteLine("usage: ConfigValidator <configuration.json> [more files...]");
    return args.Length == 0 ? 2 : 0;
}

int exitCode = 0;
foreach (var path in args)
{
    string text;
    try
    {
        text = File.ReadAllText(path);
    }
    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"{path}: cannot be read: {ex.Message}");
        exitCode = 2;
        continue;
    }
    var problems = ConfigValidator.Validate(text);
    foreach (var problem in problems) Console.WriteLine($"{path}: {problem}");
    if (problems.Count == 0) Console.WriteLine($"{path}: valid");
    else if (exitCode == 0) exitCode = 1;
}
return exitCode;
