/*
 * Switches on the receiver's faults through its admin address, posts valid consent records and
 * checks the answers and what was stored. A ManualTimers clock goes to the fixture, so a delay
 * lasts until the test fires its timer. Faults are set with AdminPostAsync before PostStatusAsync
 * sends the records they are meant to hit.
 */
using System.Net;
using System.Net.Http.Json;

namespace Kestrane.ConsentReceiver.Tests;

public sealed class FaultInjectionTests : IAsyncLifetime
{
    private readonly ManualTimers _time = new();
    private readonly ReceiverFixture _fixture;

    public FaultInjectionTests() => _fixture = new ReceiverFixture(_time);

    public ValueTask InitializeAsync() => _fixture.InitializeAsync();

    public ValueTask DisposeAsync() => _fixture.DisposeAsync();

    [Fact]
    public async Task The_next_requests_fail_with_the_chosen_status_then_records_are_accepted_again()
    {
        await AdminPostAsync("faults/fail?count=2&status=503");

        // The posts are awaited one after another, so a count of 2 is used up by the first two and
        // the third gets through.
        HttpStatusCode[] answers = [await PostStatusAsync(), await PostStatusAsync(), await PostStatusAsync()];

        Assert.Equal([HttpStatusCode.ServiceUnavailable, HttpStatusCode.ServiceUnavailable, HttpStatusCode.OK], answers);
        Assert.Single(await _fixture.Receiver.Store.ListAsync(null, CancellationToken.None));
    }

    [Fact]
    public async Task Answers_wait_for_the_set_delay_until_it_is_reset()
    {
        await AdminPostAsync("faults/delay?ms=700");

        Task<HttpStatusCode> delayed = PostStatusAsync();
        // Waiting for the timer proves the request has reached its delay; only then does looking
        // at IsCompleted mean something.
        ManualTimers.Timer wait = await _time.NextAsync();
        bool answeredBeforeTheDelay = delayed.IsCompleted;
        wait.Fire();

        Assert.Equal(TimeSpan.FromMilliseconds(700), wait.Due);
        Assert.False(answeredBeforeTheDelay);
        Assert.Equal(HttpStatusCode.OK, await delayed);

        await AdminPostAsync("faults/reset");
        Assert.Equal(HttpStatusCode.OK, await PostStatusAsync());
        // No timer is left untaken, so the request after the reset was answered without a delay.
        Assert.Equal(0, _time.Created);
    }

    [Fact]
    public async Task Dropped_requests_lose_their_connection_and_store_nothing()
    {
        await AdminPostAsync("faults/drop?count=1");

        // The client throws because no answer arrives at all, unlike a failure with a status.
        await Assert.ThrowsAsync<HttpRequestException>(PostStatusAsync);
        Assert.Empty(await _fixture.Receiver.Store.ListAsync(null, CancellationToken.None));
        Assert.Equal(HttpStatusCode.OK, await PostStatusAsync());
    }

    [Theory]
    [InlineData("faults/fail?count=1&status=200")]
    [InlineData("faults/fail?count=-1")]
    [InlineData("faults/delay?ms=-5")]
    [InlineData("faults/drop?count=many")]
    public async Task Out_of_range_fault_settings_are_refused(string pathAndQuery)
    {
        using HttpResponseMessage answer = await _fixture.Client.PostAsync(_fixture.Admin(pathAndQuery), null, TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        // A refused setting changes nothing: the state still has its starting values, 503
        // included.
        Assert.Equal(new FaultState(0, 503, 0, 0), await _fixture.Client.GetFromJsonAsync<FaultState>(_fixture.Admin("faults"), TestContext.Current.CancellationToken));
    }

    private async Task AdminPostAsync(string pathAndQuery)
    {
        using HttpResponseMessage answer = await _fixture.Client.PostAsync(_fixture.Admin(pathAndQuery), null);
        // Throws if the setting was refused, so that a test cannot go on without its fault.
        answer.EnsureSuccessStatusCode();
    }

    private async Task<HttpStatusCode> PostStatusAsync()
    {
        using HttpResponseMessage answer = await _fixture.PostAsync(ConsentBodies.Valid());
        return answer.StatusCode;
    }
}
