/*
 * Compares the text LanguageTables.Render gives for each language with the file on disk, then
 * rewrites the files that differ or, with --check, only reports them. Render finishes every text
 * before the loop starts, so a bad table ends the run with exit code 2 and no file written.
 */
using Tools.LanguageImport;

// Writes the language data under assets/ from the translation tables in localization/, or with
// --check tells whether the shipped files are what the tables give (exit code 1 when they are not).
bool check = args.Contains("--check");
const string usage = """
usage: LanguageImport [--check] [repository root]

Without --check it rewrites the language data under assets/ from the tables in localization/; with
--check it only tells whether the shipped files differ.
""";
if (args.Any(a => a is "-h" or "--help"))
{
    Console.WriteLine(usage);
    return 0;
}
if (args.Any(a => a != "--check" && !Directory.Exists(a)))
{
    Console.Error.WriteLine(usage);
    return 2;
}
string root = args.FirstOrDefault(a => a != "--check") ?? Tools.RepositoryRoot.Find(AppContext.BaseDirectory)
    ?? Tools.RepositoryRoot.Find(Directory.GetCurrentDirectory())
    ?? throw new DirectoryNotFoundException("no repository root (Game.slnx) above this folder");

List<(string path, string text)> files;
var tables = new LanguageTables(root);
try
{
    files = tables.Render();
}
catch (Exception ex) when (ex is InvalidDataException or IOException)
{
    Console.Error.WriteLine(ex.Message);
    return 2;
}
// Notes go to the error stream and leave the exit code alone.
foreach (var note in tables.Notes) Console.Error.WriteLine("note: " + note);
int stale = 0;
foreach (var (path, text) in files)
{
    // The match is exact, so a changed line ending counts as a difference, as does a missing file.
    bool same = File.Exists(path) && File.ReadAllText(path) == text;
    if (check)
    {
        if (!same)
        {
            Console.WriteLine($"{path}: differs from its table");
            stale++;
        }
        continue;
    }
    if (!same) File.WriteAllText(path, text);
    Console.WriteLine($"{path}: {(same ? "unchanged" : "written")}");
}
if (check && stale == 0) Console.WriteLine("the language data is up to date");
// Only --check raises stale, so a writing run that gets here returns 0.
return stale == 0 ? 0 : 1;
