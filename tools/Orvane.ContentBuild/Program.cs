using System.CommandLine;
using Orvane.ContentBuild;

var content = new Option<string>("--content") { Description = "The content sources folder", Required = true };
var output = new Option<string>("--out") { Description = "Where the shipped content goes", Required = true };
var fonts = new Option<string?>("--font-package")
{
    Description = "The folder of the downloaded package that holds the Inter font",
};
var build = new RootCommand("Builds content/ into the shipped content the game reads.") { content, output, fonts };
build.SetAction(result =>
{
    BuildContext context;
    try
    {
        context = ContentBuilder.Build(result.GetValue(content)!, result.GetValue(output)!, result.GetValue(fonts));
    }
    catch (ArgumentException error)
    {
        Console.Error.WriteLine($"content build: {error.Message}");
        return 2;
    }
    foreach (var error in context.Log.Errors)
        Console.Error.WriteLine(error.Format());
    return context.Log.HasErrors ? 1 : 0;
});
var shot = new Argument<string>("file") { Description = "The PNG to look at" };
var colours = new Option<int>("--min-colours")
{
    Description = "Fewest colours a drawn screen has",
    DefaultValueFactory = _ => 16,
};
var checkShot = new Command("check-screenshot", "Fails unless a screenshot shows a drawn screen.") { shot, colours };
checkShot.SetAction(result =>
{
    var (passed, verdict) = ScreenshotCheck.Check(result.GetValue(shot)!, result.GetValue(colours));
    (passed ? Console.Out : Console.Error).WriteLine(verdict);
    return passed ? 0 : 1;
});
build.Subcommands.Add(checkShot);
return build.Parse(args).Invoke();
