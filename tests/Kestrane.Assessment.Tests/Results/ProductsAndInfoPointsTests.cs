/*
 * Checks two kinds of result panels in a test world: one that shows treatment groups or a fallback
 * panel depending on three scores, and one that ties information buttons to a modal. Each test
 * builds its scene through BuildProducts or BuildInfoPoints, or directly through Load, which
 * registers and loads it. Objects passed through Add are kept by name, and the tests press, toggle
 * and inspect them through that dictionary. The answers behind the scores live in static fields of
 * Database, so a scene's scores depend on both those fields and the value maps of its ResultsCalc.
 */
using Kestrane.Assessment.Data;
using Kestrane.Assessment.Results;
using Kestrane.Engine.Core;
using Kestrane.Engine.Logging;
using Kestrane.Engine.Scenes;
using Kestrane.Engine.UI;
using Kestrane.Engine.UI.Controls;
using Kestrane.Engine.UI.Text;

namespace Kestrane.Assessment.Tests.Results;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, so no other class in it can change the
/// static answers while a test here reads them.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class ProductsAndInfoPointsTests : IDisposable
{
    private readonly AssessmentWorld _world = new();
    /// <summary>
    /// Filled by Add under each object's name. A later object with the same name replaces the
    /// earlier one, so names looked up in a scene must differ.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _objects = [];

    public void Dispose() => _world.Dispose();

    [Theory]
    // bone, derma, fat scores → treatment groups shown (else only the other panel), and the checks logged in order
    [InlineData(0f, 2f, 2f, true, "Bone 0|Derma 2|Fat 2|Derma 2|Fat 2")]
    [InlineData(-1f, 0f, -3.5f, true, "Bone -1|Derma 0|Fat -3.5|Derma 0|Fat -3.5")]
    [InlineData(0.5f, 0f, 0f, false, "Bone 0.5")]
    [InlineData(0f, 2.5f, 0f, false, "Bone 0|Derma 2.5")]
    [InlineData(0f, 2f, 2.25f, false, "Bone 0|Derma 2|Fat 2.25")]
    [InlineData(3f, 9f, 9f, false, "Bone 3")]
    public void The_treatment_groups_show_only_with_no_bone_score_and_low_derma_and_fat(float bone, float derma, float fat, bool groups, string lines)
    {
        BuildProducts(bone, derma, fat, withCalc: true);
        SceneObject holder = _objects["Products"];
        // Building the scene has already made the choice once. Hiding the holder before the
        // capture begins leaves only the lines of the next showing to compare.
        holder.SetActive(false);

        using LogCapture capture = LogCapture.Begin();
        holder.SetActive(true);

        Assert.Equal((groups, groups, !groups), (_objects["SR"].ActiveSelf, _objects["GP"].ActiveSelf, _objects["Others"].ActiveSelf));
        // The lines show where the checks stop: a bone score of 0.5 logs nothing further, and
        // derma 2.5 stops before fat. When all three pass, derma and fat are logged a second time.
        Assert.Equal(lines.Split('|').Select(l => "[Suggestions] " + l), capture.Messages);
    }

    [Fact]
    public void Showing_the_panels_again_follows_changed_answers()
    {
        ResultsCalc calc = BuildProducts(0f, 1f, 1f, withCalc: true);
        Assert.True(_objects["SR"].ActiveSelf && _objects["GP"].ActiveSelf);

        // Raises the score of the answer already given from 1 to 3, past the 2 that still passes.
        // The panels have to read the map again when shown, not keep their first result.
        calc._dermaAgingValueMap[DermalAging.NoWrinkle] = 3f;
        _objects["Products"].SetActive(false);
        _objects["Products"].SetActive(true);

        Assert.Equal((false, false, true), (_objects["SR"].ActiveSelf, _objects["GP"].ActiveSelf, _objects["Others"].ActiveSelf));
    }

    [Fact]
    public void Without_a_score_source_only_the_other_panel_shows()
    {
        using LogCapture capture = LogCapture.Begin();

        // The choice is made while the scene loads, so the capture has to be open before this call
        // to catch the warning.
        BuildProducts(0f, 0f, 0f, withCalc: false);

        Assert.Equal((false, false, true), (_objects["SR"].ActiveSelf, _objects["GP"].ActiveSelf, _objects["Others"].ActiveSelf));
        Assert.Equal("[Suggestions] No ResultsCalc found: only the other panel is shown.", Assert.Single(capture.Lines, l => l.Level == LogLevel.Warning).Message);
    }

    [Theory]
    [InlineData("en", "Skin|How the skin ages", "Bone|How the bone ages")]
    [InlineData("it", "Pelle|Come invecchia la pelle", "Osso|Come invecchia l'osso")]
    public void Each_information_point_opens_the_modal_with_its_own_texts(string language, string first, string third)
    {
        ResultsTerms.Register(_world.Store, language);
        (PageResults_1 page, ModalInfoPoints modal, Button[] buttons) = BuildInfoPoints();

        // The second button is hidden at creation: it gets no handler, and the third keeps its own entry.
        Assert.Equal([buttons[0], buttons[2]], page._ctaPoints);

        // This button is second among the wired ones but third in the container. Bone is entry 2,
        // so a lookup by place in _ctaPoints would wrongly give entry 1, fat.
        buttons[2].Press();
        Assert.True(modal.SceneObject.ActiveSelf);
        Assert.Equal(third, ModalTexts());

        modal.SceneObject.SetActive(false);
        // Showing the button after the page was created does not wire it, so pressing it leaves
        // the modal closed.
        buttons[1].SceneObject.SetActive(true);
        buttons[1].Press();
        Assert.False(modal.SceneObject.ActiveSelf);

        buttons[0].Press();
        Assert.Equal(first, ModalTexts());
    }

    [Fact]
    public void A_point_without_an_entry_opens_the_modal_with_the_texts_it_holds()
    {
        ResultsTerms.Register(_world.Store);
        (PageResults_1 page, ModalInfoPoints modal, Button[] buttons) = BuildInfoPoints();
        // Puts the skin texts into the modal's labels, replacing the ones they were built with.
        // These are the texts the later press must leave alone.
        buttons[0].Press();
        modal.SceneObject.SetActive(false);
        // Keeps entries 0 and 1 after the buttons were wired. The third button still refers to
        // entry 2, which is now past the end.
        page._infoPoints = page._infoPoints[..2];

        buttons[2].Press();

        Assert.True(modal.SceneObject.ActiveSelf);
        Assert.Equal("Skin|How the skin ages", ModalTexts());
    }

    [Fact]
    public void An_entry_without_a_description_empties_the_modal_text()
    {
        ResultsTerms.Register(_world.Store);
        (PageResults_1 page, _, Button[] buttons) = BuildInfoPoints();
        // Replaced after wiring, so the press must read the entry at that moment. The title key
        // still resolves, and only the description is missing.
        page._infoPoints[0] = new InfoPointData("info.skin.title", null!);

        buttons[0].Press();

        Assert.Equal("Skin|", ModalTexts());
    }

    [Fact]
    public void Without_a_container_nothing_is_wired_and_without_a_modal_a_point_opens_nothing()
    {
        ResultsTerms.Register(_world.Store);
        using LogCapture capture = LogCapture.Begin();
        // One scene holds both cases: a page with no container, then a page with a container and
        // an entry but no modal.
        Load(scene =>
        {
            scene.CreateObject("No container").AddComponent<PageResults_1>();
            SceneObject container = scene.CreateObject("Points");
            Add(container.CreateChild("Point", new RectTransform())).AddComponent<Button>();
            scene.CreateObject("No modal").AddComponent<PageResults_1>(p =>
            {
                p._ctaContainer = container;
                p._infoPoints = [new("info.skin.title", "info.skin.text")];
            });
        });

        _objects["Point"].GetComponent<Button>()!.Press();

        // The page found has to be the one without a container, as the other has wired its button
        // and its list would not be empty.
        Assert.Empty(_world.Runtime.FindFirst<PageResults_1>()!._ctaPoints);
        // Comparing the whole capture also shows that the page without a container logs nothing.
        Assert.Equal(["[Results] No information modal is set: the point opens nothing."], capture.Messages);
    }

    /// <summary>
    /// Joins title and description so one comparison covers both. A null text would read as empty
    /// here.
    /// </summary>
    private string ModalTexts() =>
        _objects["Title"].GetComponent<Label>()!.Text + "|" + _objects["Description"].GetComponent<Label>()!.Text;

    /// <summary>
    /// Returns the score source so a test can change its maps later. With withCalc false there is
    /// none, and the result is null despite its type.
    /// </summary>
    private ResultsCalc BuildProducts(float bone, float derma, float fat, bool withCalc)
    {
        // The first answer of each question, whose table entries carry the case's scores.
        (Database.boneAging, Database.dermalAging, Database.tissueAging) = ((int)BoneAging.None, (int)DermalAging.NoWrinkle, (int)TissueAging.None);
        ResultsCalc? calc = null;
        Load(scene =>
        {
            SceneObject holder = Add(scene.CreateObject("Products"));
            SceneObject sr = Add(holder.CreateChild("SR"));
            SceneObject gp = Add(holder.CreateChild("GP"));
            SceneObject others = Add(holder.CreateChild("Others"));
            holder.AddComponent<ShowProducts>(p =>
            {
                p._sr = sr;
                p._gp = gp;
                p._others = others;
            });

            // Further down than the panels, which must still find it when they are created.
            if (withCalc)
            {
                calc = scene.CreateObject("Calc").AddComponent<ResultsCalc>(c =>
                {
                    // These are the entries for the three answers set in Database above, so the
                    // scores reach the panels by the same lookup as a real answer.
                    c._boneAgingValueMap[BoneAging.None] = bone;
                    c._dermaAgingValueMap[DermalAging.NoWrinkle] = derma;
                    c._tissueAgingMap[TissueAging.None] = fat;
                });
            }
        });
        return calc!;
    }

    private (PageResults_1 Page, ModalInfoPoints Modal, Button[] Buttons) BuildInfoPoints()
    {
        Load(scene =>
        {
            SceneObject modal = Add(scene.CreateObject("Modal", null, new RectTransform()));
            Label title = Add(modal.CreateChild("Title", new RectTransform())).AddComponent<Label>(l => l.Text = "Held title");
            Label description = Add(modal.CreateChild("Description", new RectTransform())).AddComponent<Label>(l => l.Text = "Held text");
            modal.AddComponent<ModalInfoPoints>(m =>
            {
                m._title = title;
                m._description = description;
            });
            // Hidden before the page exists, so an active modal later can only come from a press.
            modal.SetActive(false);

            SceneObject page = scene.CreateObject("Results", null, new RectTransform());
            SceneObject container = page.CreateChild("Points", new RectTransform());
            for (int i = 0; i < 3; i++)
            {
                Add(container.CreateChild($"Point{i}", new RectTransform())).AddComponent<Button>();
            }

            // Must come before the page component is added, since the page decides which buttons
            // to wire when it is created.
            _objects["Point1"].SetActive(false);
            page.AddComponent<PageResults_1>(p =>
            {
                p._ctaContainer = container;
                p._modalInfoPoint = modal.GetComponent<ModalInfoPoints>();
                // Entries belong to buttons by position in the container, hidden ones included:
                // entry 1, fat, is for the hidden Point1.
                p._infoPoints = [new("info.skin.title", "info.skin.text"), new("info.fat.title", "info.fat.text"), new("info.bone.title", "info.bone.text")];
            });
        });
        return (_world.Runtime.FindFirst<PageResults_1>()!, _objects["Modal"].GetComponent<ModalInfoPoints>()!,
            [.. Enumerable.Range(0, 3).Select(i => _objects[$"Point{i}"].GetComponent<Button>()!)]);
    }

    /// <summary>
    /// The build callback has run by the time this returns, which the builders rely on when they
    /// hand back objects assigned inside it.
    /// </summary>
    private void Load(Action<Scene> build)
    {
        _world.Runtime.Scenes.Register("Results", build);
        _world.Runtime.Scenes.Load("Results");
    }

    /// <summary>
    /// Gives back the same object, so a creation can be recorded and configured in one expression.
    /// </summary>
    private SceneObject Add(SceneObject sceneObject)
    {
        _objects[sceneObject.Name] = sceneObject;
        return sceneObject;
    }
}
