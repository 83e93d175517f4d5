/*
 * Checks the template path from YAML text to live nodes. The sources sit in a dictionary; Read
 * hands them to the compiler, Compile turns a path into a compiled template, and Build also
 * registers it with World.Assets and instantiates it. The tests then look at the nodes and
 * components that result, or at the TemplateException raised. DialogView and its record types at
 * the end are the targets the templates write into, so their member names and starting values are
 * part of what is tested. Sources a test adds must be in the dictionary before it compiles.
 */
using System.Numerics;

namespace Orvane.Engine.Tests;

public class TemplateTests : EngineTest
{
    /// <summary>
    /// Keys are the paths that `use` names. game/leave is built on common/dialog, whose `body`
    /// parameter is a slot at Panel/Buttons, and fills that slot with two common/button nodes. A
    /// parameter such as `text: Label/Text.value` forwards a short key to a node, component and
    /// field. xUnit makes a new instance of the class for each test, so entries a test adds do not
    /// reach the others.
    /// </summary>
    private readonly Dictionary<string, string> _sources = new()
    {
        ["common/button"] = """
            name: Button
            rect: { size: [300, 120] }
            components:
              - Image: { sprite: common/panel, type: Sliced, color: "#FFFFFF" }
              - Button
            params:
              text: Label/Text.value
              click: Button.onClick
            styles:
              go: { "Image.color": "#5DBB63" }
              quiet: { "Image.color": "#D9CBB0", "Label/Text.color": "#402A1E" }
            children:
              - name: Label
                rect: { stretch: true }
                components: [{ Text: { value: Button, fontSize: 40 } }]
            """,
        ["common/dialog"] = """
            name: Dialog
            components:
              - Canvas: { sortingLayer: UI Foreground }
              - DialogView: { title: Panel/Title, closeButton: "Panel/Buttons/Stay:Button" }
            params:
              title: Panel/Title/Text.value
              body: { slot: Panel/Buttons }
            children:
              - name: Panel
                rect: { size: [800, 600] }
                components: [{ Image: { sprite: common/panel, type: Sliced } }]
                children:
                  - name: Title
                    rect: { anchor: [0.5, 1], pivot: [0.5, 1], size: [700, 100] }
                    components: [Text]
                  - name: Buttons
                    rect: { size: [700, 200], position: [0, -150] }
                    components: [{ HorizontalLayoutGroup: { spacing: 20, childAlignment: MiddleCenter } }]
            """,
        ["game/leave"] = """
            use: common/dialog
            title: Leave the game?
            body:
              - { use: common/button, name: Stay, style: go, text: Stay, click: Close }
              - { use: common/button, name: Leave, style: quiet, text: Выйти, click: "Close(2)" }
            components:
              - DialogView:
                  steps:
                    - { name: a, items: [{ count: 2 }, { tags: [x, y] }] }
                    - { name: b }
                  curve: [[0, 0], [1, 2, 0, 0]]
            """,
    };

    public TemplateTests()
    {
        // Makes DialogView, which lives in this test assembly, known by name to the compiler;
        // without it the templates would fail as naming an unknown component.
        ComponentRegistry.RegisterAssembly(typeof(TemplateTests).Assembly);
        // The templates name the sprite common/panel, and an unknown sprite is a fault, so the
        // atlas has to be there before anything is compiled.
        World.Assets.AddAtlas(TestAssets.Atlas().ToData());
        World.Assets.AddFont(TestAssets.MonoFont().Data);
        Text.DefaultFont = World.Assets.Font("mono");
    }

    private CompiledTemplate Compile(string path) => new TemplateCompiler(Read).Compile(path);

    /// <summary>
    /// Pairs the text with the file name that faults report, so "bad" becomes "ui/bad.yaml". Null
    /// means there is no such template, which surfaces as the "Unknown template" fault.
    /// </summary>
    private (string, string)? Read(string path) =>
        _sources.TryGetValue(path, out var text) ? ($"ui/{path}.yaml", text) : null;

    /// <summary>
    /// The instance gets no parent here, so a test that needs it to run in a scene must place it
    /// there itself.
    /// </summary>
    private Node Build(string path) => World.Assets.AddTemplate(Compile(path)).Instantiate();

    [Fact]
    public void Nested_templates_take_parameters_styles_slots_and_references()
    {
        var dialog = Build("game/leave");
        var view = dialog.GetComponent<DialogView>()!;

        Assert.Equal("Leave the game?", view.Title!.Value);
        Assert.Same(dialog.Find("Panel/Title"), view.Title.Node);
        // The reference is written in common/dialog, but the Stay node comes from the slot content
        // in game/leave, so it can only be resolved once the slot has been filled.
        Assert.Same(dialog.Find("Panel/Buttons/Stay")!.GetComponent<Button>(), view.CloseButton);
        Assert.Equal("UI Foreground", dialog.GetComponent<Canvas>()!.SortingLayer);
        var stay = dialog.Find("Panel/Buttons/Stay")!;
        var leave = dialog.Find("Panel/Buttons/Leave")!;
        Assert.Equal("Stay", stay.Find("Label")!.GetComponent<Text>()!.Value);
        Assert.Equal("Выйти", leave.Find("Label")!.GetComponent<Text>()!.Value);
        Assert.Equal("#5DBB63FF", stay.GetComponent<Image>()!.Color.ToHex());
        // The quiet style sets a field on the child Label as well as on the button's own Image.
        // The hex form gains FF because the source colour gives no alpha.
        Assert.Equal("#402A1EFF", leave.Find("Label")!.GetComponent<Text>()!.Color.ToHex());
        Assert.Equal(ImageType.Sliced, stay.GetComponent<Image>()!.Type);
        Assert.Equal(new Vector2(300, 120), stay.GetComponent<RectTransform>()!.SizeDelta);
    }

    [Fact]
    public void A_step_whose_method_takes_any_value_is_given_the_written_text()
    {
        _sources["game/any"] = """
            name: Any
            components: [DialogView, { Button: { onClick: "Remember(2)" } }]
            """;
        var node = Build("game/any");

        node.GetComponent<Button>()!.Click();

        // Remember takes an object, so nothing says which type the 2 should become: it arrives as
        // the string "2", not as a number.
        Assert.Equal("2", node.GetComponent<DialogView>()!.Remembered);
    }

    [Fact]
    public void Records_keep_constructor_values_where_a_template_is_silent()
    {
        var view = Build("game/leave").GetComponent<DialogView>()!;

        // The steps come from the second DialogView entry, in game/leave, while the title and
        // closeButton paths come from the one in common/dialog. Both land on the same component.
        Assert.Equal(["a", "b"], view.Steps.Select(s => s.Name));
        Assert.Equal(2, view.Steps[0].Items[0].Count);
        Assert.Equal(1, view.Steps[0].Items[1].Count); // the constructor's default
        Assert.Equal(["x", "y"], view.Steps[0].Items[1].Tags);
        Assert.Empty(view.Steps[1].Items);
        Assert.Equal(7, view.Settings.Speed); // never mentioned: untouched
        // The curve runs from value 0 at time 0 to value 2 at time 1, so halfway is 1. The first
        // key is written with two numbers and the second with four, which covers both forms.
        Assert.Equal(1f, view.Curve!.Evaluate(0.5f), 3);
    }

    [Fact]
    public void Instances_are_copies_whose_references_point_into_themselves()
    {
        var template = World.Assets.AddTemplate(Compile("game/leave"));
        // Both copies hang under nodes of the active scene, unlike those from Build, which is why
        // IsCreated can be expected to be true below.
        var first = template.Instantiate(World.ActiveScene.Create("a"));
        var second = template.Instantiate(World.ActiveScene.Create("b"));
        var a = first.GetComponent<DialogView>()!;
        var b = second.GetComponent<DialogView>()!;

        Assert.NotSame(a.Title, b.Title);
        // A reference copied as it stands would still point into the prototype or the first copy;
        // it has to be redirected to the matching node of the second.
        Assert.Same(second.Find("Panel/Title"), b.Title!.Node);
        Assert.False(template.Prototype.GetComponent<DialogView>()!.IsCreated);
        Assert.True(a.IsCreated);
        // Stay's click is written only as "Close", with no target. It is bound to the DialogView
        // at the root of the same copy, not to the prototype's.
        Assert.Same(a, a.CloseButton!.OnClick.Calls[0].Target);
    }

    [Fact]
    public void The_compiled_form_reads_back_to_the_same_tree()
    {
        var compiled = Compile("game/leave");
        using var stream = new MemoryStream();
        compiled.Write(stream);
        // Writing leaves the position at the end of the stream, so without the rewind the read
        // would find no data.
        stream.Position = 0;
        var again = CompiledTemplate.Read(stream);

        var node = World.Assets.AddTemplate(again).Instantiate();
        // The label is Cyrillic, so this also shows that non-ASCII text survives the binary round
        // trip.
        Assert.Equal("Выйти", node.Find("Panel/Buttons/Leave/Label")!.GetComponent<Text>()!.Value);
        Assert.Same(node.Find("Panel/Title"), node.GetComponent<DialogView>()!.Title!.Node);
    }

    [Fact]
    public void The_template_takes_a_click_and_a_drag_on_the_headless_host()
    {
        // Adds a third layer over game/leave. The `set` block addresses fields by node path and
        // component, here to join the ScrollView to a Content node declared in the same template.
        _sources["game/list"] = """
            use: game/leave
            children:
              - name: List
                rect: { size: [400, 300], position: [0, -500] }
                components: [ScrollView, Image, Mask]
                children:
                  - name: Content
                    rect: { anchor: [0.5, 1], pivot: [0.5, 1], size: [400, 900] }
                    components: [Image]
            set:
              "List/ScrollView.content": List/Content
              "List/ScrollView.horizontal": false
            """;
        var dialog = Build("game/list");
        // Build leaves the dialog outside any scene, and the host's frames and input work on the
        // scene, so it is moved in before the first step.
        dialog.SetScene(World.ActiveScene);
        var view = dialog.GetComponent<DialogView>()!;
        // The templates give the buttons no position of their own; the HorizontalLayoutGroup
        // spreads them. A frame therefore runs before their positions are read for the taps.
        Host.Step();

        var stay = dialog.Find("Panel/Buttons/Stay")!.GetComponent<RectTransform>()!;
        var leave = dialog.Find("Panel/Buttons/Leave")!.GetComponent<RectTransform>()!;
        Host.Tap(World.Camera.WorldToScreen(stay.Node.Position));
        Host.Tap(World.Camera.WorldToScreen(leave.Node.Position));
        Assert.Equal(3, view.Closed); // 1 from Stay, 2 from Leave

        var list = dialog.Find("List/Content")!.GetComponent<RectTransform>()!;
        var from = World.Camera.WorldToScreen(dialog.Find("List")!.Position);
        // Content is 900 high in a 300 high view, which leaves 600 to scroll, so the end of the
        // list does not cut the drag of 100 short.
        Host.Drag(from, from - new Vector2(0, 100), steps: 4);
        Assert.True(list.AnchoredPosition.Y >= 100);
    }

    [Fact]
    public void A_field_can_point_at_another_templates_root_to_copy_it_later()
    {
        _sources["game/list-of-buttons"] = """
            components:
              - DialogView: { closeButton: "@common/button" }
            """;
        World.Assets.AddTemplate(Compile("common/button"));
        var view = Build("game/list-of-buttons").GetComponent<DialogView>()!;
        // Cloning under a scene node is what brings the button to life; the field itself goes on
        // pointing at the prototype.
        var item = view.CloseButton!.Node.Clone(World.ActiveScene.Create("list"));
        Assert.Equal("Button", item.Name);
        Assert.True(item.GetComponent<Button>()!.IsCreated);
        Assert.False(view.CloseButton.IsCreated); // the prototype itself never runs
    }

    [Theory]
    [InlineData("components: [Imagee]", 1, "Unknown component 'Imagee'")]
    [InlineData("components:\n  - Image: { colour: \"#fff\" }", 2, "Image has no field 'colour'")]
    [InlineData("components:\n  - Image: { sprite: common/nothing }", 2, "Unknown sprite 'common/nothing'")]
    [InlineData("children:\n  - use: common/nothing", 2, "Unknown template 'common/nothing'")]
    [InlineData("children:\n  - { use: common/button, txt: Hi }", 2, "Unknown node key 'txt'")]
    [InlineData("children:\n  - { use: common/button, style: loud }", 2, "Unknown style 'loud'")]
    [InlineData("components:\n  - Image: { type: Curly }", 2, "'Curly' is not a ImageType")]
    [InlineData("components:\n  - DialogView: { title: Nowhere }", 2, "No node 'Nowhere'")]
    [InlineData("components:\n  - Button: { onClick: [Vanish] }", 2, "has a public method 'Vanish'")]
    [InlineData("name: [unclosed", 2, "Not valid YAML")] // found at the end of the text
    [InlineData("components:\n  - Image: { color: [1, 1] }", 2, "A colour list has 3 or 4 numbers.")]
    [InlineData("components:\n  - DialogView: { offset: [1, x] }", 2, "'x' is not a Single.")]
    [InlineData("components:\n  - DialogView: { offset: [1, 2, 3] }", 2, "Expected up to 2 numbers.")]
    [InlineData("components:\n  - DialogView: { offset: { x: 1 } }", 2, "Expected a single value here.")]
    [InlineData("components:\n  - DialogView: { closed: null }", 2, "A Int32 cannot be null.")]
    [InlineData("components:\n  - DialogView: { settings: fast }", 2, "A DialogSettings is written as a mapping")]
    [InlineData("components:\n  - DialogView: { settings: { speed: slow } }", 2, "'slow' is not a Int32.")]
    public void Faults_name_the_file_and_line(string source, int line, string message)
    {
        _sources["bad"] = source;
        // Build both compiles and instantiates, so a fault raised at either stage is caught here.
        var error = Assert.Throws<TemplateException>(() => Build("bad"));
        Assert.Equal("ui/bad.yaml", error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_template_that_uses_itself_is_refused()
    {
        _sources["loop"] = "children: [{ use: loop }]";
        // Compiling alone must refuse the loop; following `use` without a check would never come
        // to an end.
        var error = Assert.Throws<TemplateException>(() => Compile("loop"));
        Assert.Contains("uses itself", error.Message);
    }
}

/// <summary>
/// YAML keys name these public fields in camel case, as closeButton does CloseButton, and click
/// steps name the methods. Renaming one breaks the templates that mention it.
/// </summary>
public sealed class DialogView : Component
{
    /// <summary>
    /// Filled from a node path. The field's type picks the component, so `Panel/Title` yields the
    /// Text on that node; a path may also name it, as in `Stay:Button`.
    /// </summary>
    public Text? Title;
    public Button? CloseButton;
    public int Closed;
    public Vector2 Offset;
    public List<DialogStep> Steps = [];
    public DialogSettings Settings = new();
    public Curve? Curve;

    public void Close() => Closed++;

    /// <summary>
    /// Overload reached by a step with an argument: "Close(2)" adds 2 where plain "Close" adds 1,
    /// so the sum in Closed tells which one ran.
    /// </summary>
    public void Close(int times) => Closed += times;

    public object? Remembered;

    /// <summary>
    /// The parameter must stay object: a typed one would have the written text converted first.
    /// </summary>
    public void Remember(object value) => Remembered = value;
}

public sealed class DialogStep
{
    public string Name = "";
    /// <summary>
    /// Starts as an empty list rather than null, which step b, written without items, relies on.
    /// </summary>
    public List<DialogItem> Items = [];
}

public sealed class DialogItem
{
    /// <summary>
    /// Deliberately not zero, so an item that omits count shows whether the constructor ran: 1 if
    /// it did, 0 if not.
    /// </summary>
    public int Count = 1;
    public List<string> Tags = [];
}

public sealed class DialogSettings
{
    /// <summary>
    /// A test expects this 7 in a view whose template never mentions settings.
    /// </summary>
    public int Speed = 7;
}
