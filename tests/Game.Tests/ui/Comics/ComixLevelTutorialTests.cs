/*
 * Opens comics on a ComicsStage set up with a pad name and checks what the viewer then shows: how
 * many pages, under which page counter and in what order. The order is read by Slots from the
 * material names on the pages mesh, so a moved page shows up as a moved name. Some tests let the
 * viewer pick its page from the pad, others call SetControllerImage directly; the rest cover story
 * comics, missing objects and the scenes the loader opens.
 */
using System;
using System.Linq;
using Engine;
using Xunit;

namespace Talvane.Tests.Ui.Comics;

public sealed class ComixLevelTutorialTests
{
    private const string PagesPath = "Comics_iPhone_Background/ComixRoot/Comix_Pages_Bone";

    // The pad decides the tutorial's pages: a special pad puts its own page first and shows four.
    [Theory]
    [InlineData(null, 3, "Comics_iPhone_of3", "ComixPage0 ComixPage1 ComixPage2 ComixPage3 ComixPage4 ComixPage5 ComixPage6 ComixPage7 ComixPage8")]
    [InlineData("Microsoft X-Box 360 pad", 3, "Comics_iPhone_of3", "ComixPage0 ComixPage1 ComixPage2 ComixPage3 ComixPage4 ComixPage5 ComixPage6 ComixPage7 ComixPage8")]
    [InlineData("NVIDIA Corporation NVIDIA Controller v01.03", 4, "Comics_iPhone_of4", "ComixPage1 ComixPage6 ComixPage2 ComixPage0 ComixPage3 ComixPage4 ComixPage5 ComixPage7 ComixPage8")]
    [InlineData("Moga Pro HID", 4, "Comics_iPhone_of4", "ComixPage1 ComixPage7 ComixPage2 ComixPage0 ComixPage3 ComixPage4 ComixPage5 ComixPage6 ComixPage8")]
    [InlineData("ASUS Gamepad", 4, "Comics_iPhone_of4", "ComixPage1 ComixPage8 ComixPage2 ComixPage0 ComixPage3 ComixPage4 ComixPage5 ComixPage6 ComixPage7")]
    public void The_tutorial_shows_the_pages_of_the_pad(string? pad, int pages, string label, string materials)
    {
        using var stage = new ComicsStage(pad);
        ComixLevel viewer = stage.Open("tutorial");

        Assert.Equal(pages, viewer.MaxPages);
        Assert.Equal(label, viewer.Counter8!.Name);
        // The two tutorial counters exclude each other: when the one for three pages is drawn the
        // one for four must not be, and the other way round.
        string other = label.EndsWith('3') ? "Comics_iPhone_of4" : "Comics_iPhone_of3";
        Assert.True(Label(label).Enabled);
        Assert.False(Label(other).Enabled);
        // The third row's order, 1 6 2 0 3 4 5 7 8, is the one SetControllerImage gives for index
        // 6; the fourth and fifth rows match 7 and 8.
        Assert.Equal(materials, Slots());
        Assert.Empty(stage.Host.Errors);

        // The controls picture sits where the phone screen wants it.
        Transform controls = GameObject.Find("Comics_iPhone_Background/TutorialControls")!.Transform;
        Assert.Equal(new Vector3(0f, -0.37f, 0f), controls.LocalPosition);
        Assert.Equal(new Vector3(0.7f, 0.7f, 0.7f), controls.LocalScale);
    }

    // Elsewhere than Android the four stored pages stay; a pad there brings its page (slot 4) to the front.
    [Theory]
    [InlineData(null, "ComixPage0 ComixPage1 ComixPage2 ComixPage3 ComixPage4 ComixPage5 ComixPage6 ComixPage7 ComixPage8")]
    [InlineData("Microsoft X-Box 360 pad", "ComixPage1 ComixPage4 ComixPage2 ComixPage0 ComixPage3 ComixPage5 ComixPage6 ComixPage7 ComixPage8")]
    public void On_the_other_platform_the_tutorial_keeps_four_pages(string? pad, string materials)
    {
        using var stage = new ComicsStage(pad);
        // The platform changes after the stage is built but before the comic opens, so the viewer
        // starts under the new one.
        stage.Runtime.Platform.RuntimePlatform = RuntimePlatform.IPhonePlayer;
        stage.Host.StepSeconds(2.1f);
        ComixLevel viewer = stage.Open("tutorial");

        Assert.Equal(4, viewer.MaxPages);
        Assert.Equal("Comics_iPhone_of4", viewer.Counter8!.Name);
        Assert.Equal(materials, Slots());
    }

    [Fact]
    public void A_story_comic_keeps_its_pages_whatever_the_pad()
    {
        // In the tutorial this pad gives four pages with ComixPage1 in front, so eight pages
        // starting 0 1 2 show that it was ignored here.
        using var stage = new ComicsStage("NVIDIA Corporation NVIDIA Controller v01.03");
        ComixLevel viewer = stage.Open("Comics01");

        Assert.Equal(8, viewer.MaxPages);
        Assert.Equal("Comics_iPhone_of8", viewer.Counter8!.Name);
        Assert.StartsWith("ComixPage0 ComixPage1 ComixPage2", Slots(), StringComparison.Ordinal);
    }

    // The pad's page goes to slot 1 and the pages from slot 1 up to it move one on along 1, 0, 3, 4, ... 8, 2.
    [Theory]
    [InlineData(4, "1 4 2 0 3 5 6 7 8")]
    [InlineData(5, "1 5 2 0 3 4 6 7 8")]
    [InlineData(6, "1 6 2 0 3 4 5 7 8")]
    [InlineData(7, "1 7 2 0 3 4 5 6 8")]
    [InlineData(8, "1 8 2 0 3 4 5 6 7")]
    [InlineData(3, "0 1 2 3 4 5 6 7 8")]
    [InlineData(9, "0 1 2 3 4 5 6 7 8")]
    [InlineData(-1, "0 1 2 3 4 5 6 7 8")]
    public void The_controller_page_moves_to_the_front(int index, string slots)
    {
        using var stage = new ComicsStage();
        ComixLevel viewer = stage.Open("tutorial");
        // Warnings logged while the comic opened must not count towards the one expected below.
        stage.Host.ClearLogs();

        // For index 6, page 6 goes to slot 1, page 1 to slot 0, page 0 to slot 3, and pages 3, 4
        // and 5 each move one slot up. Slot 2 ends the chain, so page 2 stays put for indexes 4 to
        // 8.
        viewer.SetControllerImage(index);

        Assert.Equal(string.Join(' ', slots.Split(' ').Select(s => "ComixPage" + s)), Slots());
        bool supported = index is >= 4 and <= 8;
        Assert.Equal(supported ? 0 : 1, stage.Host.Logs.Count(l => l.Type == LogType.Warning
            && l.Message.Contains("ComixLevel :: SetControllerImage : Unsupported controllerMatIndex " + index, StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(0)]
    public void A_pages_mesh_with_too_few_materials_is_logged_and_left_alone(int count)
    {
        using var stage = new ComicsStage();
        ComixLevel viewer = stage.Open("tutorial");
        SkinnedMeshRenderer pages = GameObject.Find(PagesPath)!.GetComponent<SkinnedMeshRenderer>()!;
        // Index 6 is a supported one, so the warning must come from the mesh: five materials fill
        // slots 0 to 4, and there is no slot 6 to take the page from.
        pages.SharedMaterials = pages.SharedMaterials.Take(count).ToArray();
        string before = Slots();
        stage.Host.ClearLogs();

        viewer.SetControllerImage(6);

        Assert.Equal(before, Slots());
        Assert.Single(stage.Host.Logs, l => l.Type == LogType.Warning && l.Message.StartsWith("ComixLevel :: SetControllerImage", StringComparison.Ordinal));
        Assert.Empty(stage.Host.Errors);
    }

    [Fact]
    public void Missing_page_objects_are_logged_and_the_comic_runs_with_what_it_has()
    {
        using var stage = new ComicsStage("NVIDIA Corporation NVIDIA Controller v01.03");
        // The objects are switched off before the viewer starts, so its own start-up meets them
        // missing.
        stage.OpenUnstarted("tutorial");
        GameObject.Find(PagesPath)!.SetActive(false);
        GameObject.Find("Comics_iPhone_of3")!.SetActive(false);
        ComixLevel viewer = stage.AwaitViewer();

        // The pad still decides the page count, even with no mesh to reorder.
        Assert.Equal(4, viewer.MaxPages);
        Assert.Contains(stage.Host.Logs, l => l.Type == LogType.Warning && l.Message.Contains("no pages mesh", StringComparison.Ordinal));
        Assert.Contains(stage.Host.Logs, l => l.Type == LogType.Warning && l.Message.StartsWith("ComixLevel :: SetPagesCountLabel", StringComparison.Ordinal));
        Assert.Empty(stage.Host.Errors);
        // Paging does not depend on the mesh: one push of the stick still goes from page 0 to page
        // 1.
        stage.Stick(1f);
        Assert.Equal(1, viewer.CurrentPage);
    }

    [Fact]
    public void The_loader_adds_the_phone_pages_beside_the_comic()
    {
        using var stage = new ComicsStage();
        stage.Open("Comics01");

        // The phone scene's name is the comic's name plus SCENE_SUFFIX_IPHONE, and it comes after
        // the comic because it is loaded on top of it.
        Assert.Equal([GameObjectScene.Name, "Comics01", "Comics01_iPhone (additive)"], stage.History);
        Assert.Equal("Comics01", Scenes.ActiveSceneName);
        var loader = EngineObject.FindObjectOfType<ComicsLoader>()!;
        Assert.Equal("_iPhone", loader.SCENE_SUFFIX_IPHONE);
        Assert.Equal("_iPad", loader.SCENE_SUFFIX_IPAD);
    }

    /// <summary>
    /// The bone is called Comix_of8_Bone under the three- and four-page counters too, so the
    /// parent's name is what tells them apart.
    /// </summary>
    private static MeshRenderer Label(string name) => GameObject.Find(name + "/ComixRoot/Comix_of8_Bone")!.GetComponent<MeshRenderer>()!;

    /// <summary>
    /// A slot without a material prints as a dash, so the names after it keep their positions.
    /// </summary>
    private static string Slots() => string.Join(' ', GameObject.Find(PagesPath)!.GetComponent<SkinnedMeshRenderer>()!.SharedMaterials.Select(m => m?.Name ?? "-"));
}
