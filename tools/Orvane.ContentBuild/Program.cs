/*
 * Defines the command line: the root command builds the content, and the subcommands check
 * screenshots, draw contact sheets and publish updates. Each command declares its options, then an
 * action that reads them from the parse result, calls the class that does the work and returns the
 * exit code. Zero means success, 1 means that the content or a picture failed its check, and 2
 * that the command could not do its work as asked. Actions run only from the last line, so every
 * command must be registered before it.
 */
using System.CommandLine;
using Orvane.ContentBuild;

var content = new Option<string>("--content") { Description = "The content sources folder", Required = true };
var output = new Option<string>("--out") { Description = "Where the shipped content goes", Required = true };
// Not required here: a build without it gets as far as FontStep, which logs the lack as a fault
// beside the others.
var fonts = new Option<string?>("--font-package")
{
    Description = "The folder of the downloaded package that holds the Inter font",
};
var components = new Option<string?>("--components")
{
    Description = "The built game's folder, whose component classes templates may name",
};
var build = new RootCommand("Builds content/ into the shipped content the game reads.")
{
    content,
    output,
    fonts,
    components,
};
build.SetAction(result =>
{
    BuildContext context;
    // Build throws ArgumentException when the output and source folders hold each other. That is a
    // mistake in the call, so it returns 2 and not the 1 of faulty content.
    try
    {
        context = ContentBuilder.Build(
            result.GetValue(content)!,
            result.GetValue(output)!,
            result.GetValue(fonts),
            result.GetValue(components)
        );
    }
    catch (ArgumentException error)
    {
        Console.Error.WriteLine($"content build: {error.Message}");
        return 2;
    }
    // All faults are printed, in the order they were logged, in the form MSBuild can show as
    // errors.
    foreach (var error in context.Log.Errors)
        Console.Error.WriteLine(error.Format());
    return context.Log.HasErrors ? 1 : 0;
});
// The parser demands at least one file, so the action cannot pass by having looked at nothing.
var shot = new Argument<string[]>("files") { Description = "The PNGs to look at", Arity = ArgumentArity.OneOrMore };
var colours = new Option<int>("--min-colours")
{
    Description = "Fewest colours a drawn screen has",
    DefaultValueFactory = _ => 16,
};
var checkShot = new Command("check-screenshot", "Fails unless a screenshot shows a drawn screen.") { shot, colours };
checkShot.SetAction(result =>
{
    // Every picture is looked at, and each verdict said, even after one failed.
    var failed = 0;
    foreach (var file in result.GetValue(shot)!)
    {
        // A passing verdict goes to standard output and a failing one to standard error. The count
        // only decides between 0 and 1: three failures still return 1.
        var (passed, verdict) = ScreenshotCheck.Check(file, result.GetValue(colours));
        (passed ? Console.Out : Console.Error).WriteLine(verdict);
        failed += passed ? 0 : 1;
    }
    return failed == 0 ? 0 : 1;
});
build.Subcommands.Add(checkShot);

var sheetContent = new Option<string>("--content") { Description = "The content sources folder", Required = true };
var sheetFolder = new Option<string>("--folder")
{
    Description = "The art folder to draw, such as items",
    DefaultValueFactory = _ => "",
};
var sheetOut = new Option<string>("--out") { Description = "The PNG to write", Required = true };
var sheetSize = new Option<int>("--size")
{
    Description = "Pixels each sprite is fitted into",
    DefaultValueFactory = _ => 128,
};
var sheetChains = new Option<bool>("--chains")
{
    Description = "Draw the board's merge chains instead, one row each with the items' names",
};
// The fonts option is the same object the root command uses, while --content and --out are
// separate objects with the same names; the action must read the ones added here.
var sheet = new Command("contact-sheet", "Draws every sprite of an art folder into one labelled PNG.")
{
    sheetContent,
    sheetFolder,
    sheetOut,
    sheetSize,
    sheetChains,
    fonts,
};
sheet.SetAction(result =>
{
    // Both ways out of this branch return, so --folder has no effect together with --chains.
    if (result.GetValue(sheetChains))
    {
        try
        {
            var items = Orvane.ContentBuild.Art.ContactSheet.WriteChains(
                result.GetValue(sheetContent)!,
                result.GetValue(sheetOut)!,
                result.GetValue(fonts),
                result.GetValue(sheetSize)
            );
            Console.WriteLine($"{items} chain items drawn into {result.GetValue(sheetOut)}");
            return 0;
        }
        catch (ArgumentException error)
        {
            Console.Error.WriteLine($"contact sheet: {error.Message}");
            return 2;
        }
    }
    var count = Orvane.ContentBuild.Art.ContactSheet.Write(
        result.GetValue(sheetContent)!,
        result.GetValue(sheetFolder)!,
        result.GetValue(sheetOut)!,
        result.GetValue(fonts),
        result.GetValue(sheetSize)
    );
    Console.WriteLine($"{count} sprites drawn into {result.GetValue(sheetOut)}");
    return 0;
});
build.Subcommands.Add(sheet);
var pubShipped = new Option<string>("--shipped") { Description = "The content the game shipped with", Required = true };
var pubUpdate = new Option<string?>("--update")
{
    Description = "The newer built content; without it the shipped content is published as it is",
};
var pubVersion = new Option<string?>("--version") { Description = "The update's version, such as 15.0.1" };
var pubOut = new Option<string>("--out")
{
    Description = "The server's content folder for this platform",
    Required = true,
};
var publish = new Command(
    "publish",
    "Lays out a content update, with patches, or the shipped content, with its remote bundles, for the content server."
)
{
    pubShipped,
    pubUpdate,
    pubVersion,
    pubOut,
};
publish.SetAction(result =>
{
    var (update, version) = (result.GetValue(pubUpdate), result.GetValue(pubVersion));
    // Both or neither: --update alone returns 2 before anything is written. This check is also
    // what makes the version! below hold.
    if ((update is null) != (version is null))
    {
        Console.Error.WriteLine("content publish: --update and --version go together");
        return 2;
    }
    try
    {
        // Without an update the shipped content itself is laid out; with one, Publish gets the
        // shipped content as well as the newer.
        var manifest = update is null
            ? Orvane.ContentBuild.Catalog.UpdatePublisher.PublishShipped(
                result.GetValue(pubShipped)!,
                result.GetValue(pubOut)!
            )
            : Orvane.ContentBuild.Catalog.UpdatePublisher.Publish(
                result.GetValue(pubShipped)!,
                update,
                version!,
                result.GetValue(pubOut)!
            );
        Console.WriteLine(
            $"published {manifest.items.Count} files of {manifest.version} into {result.GetValue(pubOut)}"
        );
        return 0;
    }
    catch (Exception error) when (error is ArgumentException or IOException or InvalidDataException)
    {
        // These kinds of failure end in one line of text and exit code 2; other exceptions are not
        // caught here.
        Console.Error.WriteLine($"content publish: {error.Message}");
        return 2;
    }
});
build.Subcommands.Add(publish);
// Parses the arguments, runs the action of the command they name and hands its result back as the
// process's exit code.
return build.Parse(args).Invoke();
