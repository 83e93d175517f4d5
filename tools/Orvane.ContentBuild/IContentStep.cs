namespace Orvane.ContentBuild;

/// <summary>One stage of the content build: it reads a part of content/ and writes its share of the shipped content.</summary>
public interface IContentStep
{
    string Name { get; }

    void Run(BuildContext context);
}
