/*
 * Checks how a page's map entry finds, opens and closes its sub-pages, using a fixture whose Quiz
 * page has two of them.
 */
using Kestrane.Assessment.Flow;

namespace Kestrane.Assessment.Tests.Flow;

[Collection(StaticStateCollection.Name)]
public sealed class PageDataTests : IDisposable
{
    private readonly AssessmentWorld _world = new();
    private readonly PageFixture _fixture;

    public PageDataTests() => _fixture = new PageFixture(_world, subPages: 2);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_page_that_is_no_sub_page_has_no_index()
    {
        PageData quiz = _fixture.Map[_fixture["Quiz"]];

        Assert.False(quiz.IsSubPage(_fixture["End"], out int index));
        Assert.Equal(-1, index);
        Assert.True(quiz.IsSubPage(_fixture["QuizB"], out index));
        Assert.Equal(1, index);
        Assert.False(new PageData { subPages = [] }.HasSubPages);
    }

    [Fact]
    public void An_empty_sub_page_entry_stands_for_a_destroyed_page()
    {
        Page gone = _fixture["End"];
        _world.Runtime.Destroy(gone.SceneObject);
        _world.Runtime.RunFrame();
        // The search for the destroyed page has to match the null at index 1 and pass over the
        // live QuizA at index 0.
        var entry = new PageData { subPages = [_fixture["QuizA"], null] };

        Assert.True(entry.IsSubPage(gone, out int index));
        Assert.Equal(1, index);
    }

    [Fact]
    public void Opening_a_sub_page_past_the_last_opens_none()
    {
        _fixture.Manager.NextPage();
        PageData quiz = _fixture.Map[_fixture["Quiz"]];
        quiz.CloseAllSubPages();

        // Two sub-pages have the indices 0 and 1, so 2 is the first one out of range; Quiz itself
        // stays open.
        quiz.OpenSubPage(2);

        Assert.Equal(["Quiz"], _fixture.Open);
    }
}
