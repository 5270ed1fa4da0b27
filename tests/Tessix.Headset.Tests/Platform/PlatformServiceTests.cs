/*
 * Exercises PlatformService, whose requests are answered while the host steps. The tests therefore
 * make a request, step, and then read the answer, and the user can be asked for only after the
 * step that completes StartAsync. Bad names and early requests come back as error text in the
 * answer, not as exceptions.
 */
using Tessix.Engine;

namespace Tessix.Headset.Tests.Platform;

public sealed class PlatformServiceTests
{
    /// <summary>
    /// A new Guid per call keeps hosts from sharing preferences.
    /// </summary>
    private static EngineHost NewHost() =>
        new(new HostOptions { PreferencesPath = Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".json") });

    [Fact]
    public void The_user_is_the_configured_name_once_the_service_has_started()
    {
        using var host = NewHost();
        var service = PlatformService.Install(host, "Ann");
        PlatformMessage<PlatformUser>? answer = null;
        // The user request is made inside the start callback, during the first step, so its answer
        // has to wait for the second: answer is still null after one step.
        service.StartAsync().OnComplete(_ => service.GetLoggedInUser().OnComplete(m => answer = m));

        Assert.False(service.IsStarted);
        host.Step(1f / 60f);
        Assert.True(service.IsStarted);
        Assert.Null(answer);
        host.Step(1f / 60f);
        Assert.NotNull(answer);
        Assert.False(answer.IsError);
        Assert.Equal("Ann", answer.Data!.Id);
    }

    /// <summary>
    /// The long name has 31 characters, over the limit of 24.
    /// </summary>
    [Theory]
    [InlineData(null, "No user is logged in: start the game with --name <name>.")]
    [InlineData("   ", "No user is logged in: start the game with --name <name>.")]
    [InlineData("A name far too long to be shown", "The user name is longer than 24 characters.")]
    [InlineData("Ann\nBob", "The user name contains control characters.")]
    [InlineData(" Ann", "The user name starts or ends with spaces.")]
    public void Without_a_valid_name_the_user_request_ends_in_an_error(string? name, string error)
    {
        using var host = NewHost();
        var service = PlatformService.Install(host, name);
        service.StartAsync();
        // Completes the start. Without this step the request would end in the error for a service
        // that is not started.
        host.Step(1f / 60f);
        var request = service.GetLoggedInUser();
        host.Step(1f / 60f);
        Assert.True(request.Answer!.IsError);
        Assert.Equal(error, request.Answer.Error);
        Assert.Null(request.Answer.Data);
    }

    [Fact]
    public void Asking_before_the_start_is_an_error()
    {
        using var host = NewHost();
        var service = PlatformService.Install(host, "Ann");
        var request = service.GetLoggedInUser();
        host.Step(1f / 60f);
        Assert.Equal("The platform service is not started.", request.Answer!.Error);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        using var host = NewHost();
        var service = PlatformService.Install(host, "Ann");
        var ran = false;
        // Both callbacks fall due in the same step and the throwing one is registered first, so
        // ran shows that the exception did not stop the later one.
        service.StartAsync().OnComplete(_ => throw new InvalidOperationException("boom"));
        service.StartAsync().OnComplete(_ => ran = true);
        host.Step(1f / 60f);
        Assert.True(ran);
        Assert.True(host.Log.ContainsFragment("boom"));
    }
}
