/*
 * Checks how JSON templates and text assets are loaded by name from a resources folder, and how a
 * template becomes scene objects. Each test builds its own TestEngine, writes the files it needs,
 * then goes through Resources or Template.Parse. The main test carries the Box template through
 * load, instantiation and the creation hook, with BoxBinder recording what was bound when the hook
 * ran. The others cover refused names, absent files and error messages: a malformed file fails at
 * load, while a component that cannot be built fails only at Instantiate.
 */
using GamePlatform.Engine;

namespace Engine.Tests;

public sealed class TemplateTests
{
    /// <summary>Records what it sees from its creation hook.</summary>
    public sealed class BoxBinder : Component
    {
        /// <summary>
        /// Static because the template creates the binder itself and the test holds no reference to
        /// it beforehand. Entries outlive an engine, so a test that counts them must clear the list
        /// first.
        /// </summary>
        public static readonly List<string> Seen = new();

        /// <summary>
        /// The template fills these public fields by name, so renaming one also means changing its
        /// key in Box. For a widget or SceneObject field the JSON string is a path from the object
        /// that holds the component: "Group/m_btnUpdate" starts below UILoadTip.
        /// </summary>
        public ButtonWidget? _btn_update;
        public TextWidget? _label_update;
        public SceneObject? Group;
        public int Count;
        public string? Title;

        protected override void OnCreated()
        {
            // Reads every bound field inside the hook, so a value assigned later would be missing
            // from the recorded line. The caption "OK" belongs to a grandchild, which shows that
            // descendants are already built and filled by then.
            Seen.Add($"created parent={SceneObject.Parent?.Name ?? "none"} count={Count} title={Title} " +
                $"caption={_label_update?.Text} group={Group?.Name} button={_btn_update?.Name}");
            // Changed only after the caption was recorded: the test expects "OK" in Seen and this
            // new text on the button, which proves that the hook ran before Instantiate returned.
            _label_update!.Text = "确定";
        }
    }

    /// <summary>
    /// Mixes the forms a template may use: short names for built-in components and a full name with
    /// "+" for the nested binder, "text" and "Text" for the same property, an inactive child, and
    /// references to children that are declared further down.
    /// </summary>
    private const string Box = """
        {
          "name": "UILoadTip",
          "rect": { "anchor": [0.5, 0.5], "size": [600, 300] },
          "components": [
            { "type": "Image", "Color": "#202020E0" },
            { "type": "Engine.Tests.TemplateTests+BoxBinder", "_btn_update": "Group/m_btnUpdate",
              "_label_update": "Group/m_btnUpdate/Text", "Group": "Group", "Count": 3, "Title": "标题" }
          ],
          "children": [
            { "name": "m_textInfo", "components": [ { "type": "Text", "text": "info", "fontSize": 30, "alignment": "MiddleCenter" } ] },
            { "name": "Group", "rect": { "fill": [10, 200, 10, 10] },
              "components": [ { "type": "HorizontalGroup", "Spacing": 20 } ],
              "children": [
                { "name": "m_btnIgnore", "active": false, "rect": { "size": [160, 60] }, "components": [ { "type": "Button" } ] },
                { "name": "m_btnUpdate", "rect": { "size": [160, 60] }, "components": [ { "type": "Button" } ],
                  "children": [ { "name": "Text", "components": [ { "type": "Text", "Text": "OK" } ] } ] }
              ] }
          ]
        }
        """;

    [Fact]
    public void InstantiationBindsPathsAndRunsTheCreationHookBeforeReturning()
    {
        using var t = new TestEngine();
        BoxBinder.Seen.Clear();
        t.WriteResource("AssetLoad/UILoadTip.template.json", Box);
        var canvas = new SceneObject("canvas");

        var template = t.Engine.Resources.LoadTemplate("AssetLoad/UILoadTip");
        Assert.NotNull(template);
        var root = template.Instantiate(canvas);

        // One entry for one instance: the parent was attached before the hook ran, and the hook
        // ran once.
        Assert.Equal(["created parent=canvas count=3 title=标题 caption=OK group=Group button=m_btnUpdate"], BoxBinder.Seen);
        var caption = root.Find("Group/m_btnUpdate")!.GetComponent<ButtonWidget>()!.Caption;
        Assert.Equal("确定", caption!.Text);
        var info = root.Find("m_textInfo")!.GetComponent<TextWidget>()!;
        Assert.Equal((30f, TextAlignment.MiddleCenter), (info.FontSize, info.Alignment));
        Assert.False(root.Find("Group/m_btnIgnore")!.ActiveSelf);
        // The colour string puts alpha last: "#202020E0" gives red, green and blue 0x20 and alpha
        // 0xE0.
        Assert.Equal(new Rgba(0x20, 0x20, 0x20, 0xE0), root.GetComponent<ImageWidget>()!.Color);
        // The texts its glyphs are made for ahead: "Text" members in any case, not other string members.
        Assert.Equal(["OK", "info"], template.InitialTexts().Order(StringComparer.Ordinal));

        // The same template is used again, now without a parent, so the new object becomes a root
        // of the scene. The hook runs once more, and the two instances share no child objects.
        var second = template.Instantiate();
        Assert.Equal(2, BoxBinder.Seen.Count);
        Assert.NotSame(root.Find("Group"), second.Find("Group"));
        Assert.Contains(second, t.Engine.Scene.Roots);
    }

    [Fact]
    public void MissingTemplatesAndTextAssetsGiveNone()
    {
        using var t = new TestEngine();
        Assert.Null(t.Engine.Resources.LoadTemplate("AssetLoad/Nothing"));
        Assert.Null(t.Engine.Resources.LoadText("ChannelData"));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../outside")]
    [InlineData("a\\b")]
    [InlineData("")]
    [InlineData("a//b")]
    public void NamesThatLeaveTheResourcesFolderAreRefused(string name)
    {
        using var t = new TestEngine();
        // Lies beside the resources folder, exactly where "../outside" and "a/../../outside" lead
        // once their dots are resolved.
        File.WriteAllText(Path.Combine(t.Root, "outside"), "secret");
        Assert.Null(t.Engine.Resources.LoadText(name));
        Assert.Null(t.Engine.Resources.LoadTemplate(name));
    }

    [Fact]
    public void TextAssetsHaveTextAndBytes()
    {
        using var t = new TestEngine();
        // The leading U+FEFF is written to disk as a byte order mark, and Text must come back
        // without it.
        t.WriteResource("ChannelData.json", "\uFEFF{\"channelId\":7}");
        t.WriteResource("Bin/Module.dll.bytes", "MZ");
        var asset = t.Engine.Resources.LoadText("ChannelData")!;
        Assert.Equal("{\"channelId\":7}", asset.Text);
        Assert.Equal("ChannelData", asset.Name);
        // Only the last extension is left out of a name: "Bin/Module.dll" finds Module.dll.bytes.
        Assert.Equal("MZ"u8.ToArray(), t.Engine.Resources.LoadText("Bin/Module.dll")!.Bytes);
        asset.Destroy();
        // The variable still holds its reference here, so this passes through the type's own
        // equality operator, which treats a destroyed asset as null. A pattern test such as "is
        // null" would not see that.
        Assert.True(asset == null);
    }

    [Theory]
    [InlineData("{ \"name\": \"x\", ", "malformed JSON")]
    [InlineData("[1]", "root must be a JSON object")]
    [InlineData("{ \"components\": [] }", "needs a \"name\"")]
    [InlineData("{ \"name\": \"x\", \"colour\": 1 }", "unknown key 'colour'")]
    [InlineData("{ \"name\": \"x\", \"components\": [ { \"Text\": \"a\" } ] }", "needs a \"type\"")]
    public void BadTemplateFilesGiveAClearError(string json, string expected)
    {
        using var t = new TestEngine();
        t.WriteResource("Bad.template.json", json);
        // Thrown by the load itself, before anything is instantiated. The message has to name the
        // template as well as the fault, so that the file can be found.
        var error = Assert.Throws<TemplateException>(() => t.Engine.Resources.LoadTemplate("Bad"));
        Assert.Contains("'Bad'", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Theory]
    [InlineData("{ \"type\": \"No.Such.Type\" }", "unknown component type 'No.Such.Type'")]
    [InlineData("{ \"type\": \"System.String\" }", "unknown component type")]
    [InlineData("{ \"type\": \"Text\", \"Nope\": 1 }", "no public field or settable property 'Nope'")]
    [InlineData("{ \"type\": \"Text\", \"FontSize\": \"big\" }", "does not fit")]
    [InlineData("{ \"type\": \"Engine.Tests.TemplateTests+BoxBinder\", \"Group\": \"Missing\" }", "missing object 'Missing'")]
    [InlineData("{ \"type\": \"Engine.Tests.TemplateTests+BoxBinder\", \"_btn_update\": \"\" }", "has no ButtonWidget")]
    public void ComponentsThatCannotBeBuiltGiveAClearErrorAndAddNothing(string component, string expected)
    {
        using var t = new TestEngine();
        // Parsing accepts these components, since types, members and paths are resolved only
        // against a scene. The failure therefore has to come from Instantiate below.
        var template = Template.Parse("T", "{ \"name\": \"root\", \"components\": [ " + component + " ] }");
        // A parentless instance would add a root, so an unchanged count after the exception shows
        // that no half-built object stayed in the scene.
        var before = t.Engine.Scene.Roots.Count;
        var error = Assert.Throws<TemplateException>(() => template.Instantiate());
        Assert.Contains(expected, error.Message);
        Assert.Equal(before, t.Engine.Scene.Roots.Count);
    }
}
