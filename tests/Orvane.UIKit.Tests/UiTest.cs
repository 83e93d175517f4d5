using Orvane.Engine;
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Tests;

/// <summary>A headless world with the view-model registry built from this assembly's generated table, and templates from memory.</summary>
[Collection("view-model registry")]
public abstract class UiTest : IDisposable
{
    protected UiTest()
    {
        World.ResetProcessState();
        Host = new HeadlessHost();
        ComponentRegistry.RegisterAssembly(typeof(ViewModelHolderBase).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(UiTest).Assembly);
        ViewModelService.Shutdown();
        ViewModelService.CreateWithLazyInit(ReflectionBakery.AllViewModelsWithLazyInit);
        Failures.Unobserved += Failed.Add;
    }

    protected HeadlessHost Host { get; }

    protected World World => Host.World;

    /// <summary>Failures reported by component callbacks (a binding that throws while it is created lands here).</summary>
    protected List<Exception> Failed { get; } = [];

    protected Dictionary<string, string> Sources { get; } = [];

    protected CompiledTemplate Compile(string path) =>
        new TemplateCompiler(p => Sources.TryGetValue(p, out var text) ? ($"ui/{p}.yaml", text) : null).Compile(path);

    /// <summary>Builds a template's prototype: this is where the binding checks run.</summary>
    protected Template Load(string path)
    {
        var template = World.Assets.AddTemplate(Compile(path));
        _ = template.Prototype;
        return template;
    }

    protected Node Show(string path)
    {
        var node = Load(path).Instantiate(World.ActiveScene.Create("screen"));
        Host.Step();
        return node;
    }

    public void Dispose()
    {
        Failures.Unobserved -= Failed.Add;
        ViewModelService.Shutdown();
        Host.Dispose();
        World.ResetProcessState();
        GC.SuppressFinalize(this);
    }
}
