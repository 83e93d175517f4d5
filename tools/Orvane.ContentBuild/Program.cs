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
return build.Parse(args).Invoke();
