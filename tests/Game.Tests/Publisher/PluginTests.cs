/*
 * Covers two plug-in wrappers: permission requests and the in-app review flow. Both finish over
 * later frames, so the tests start the work, run frames on a headless host and then look at the
 * callbacks or the log. For permissions, a held plug-in lets a test answer from another thread and
 * check that the callbacks still run on the main one. For reviews, a replaceable library stands in
 * for the store, and the single controller must be gone once its flow has run.
 */
using Quillmoth.InAppReview;
using Quillmoth.PermissionManager;
using Tinker;

namespace Game.Tests.Publisher;

[Collection("Engine")]
public class PluginTests : PublisherFixture
{
    readonly HeadlessHost host = new();
    readonly List<string> answers = new();

    /// <summary>A plug-in that keeps its requests, to answer them from threads of the test's choosing.</summary>
    sealed class HeldPlugin : IPermissionPlugin
    {
        public readonly List<AndroidPermissionManager.PermissionRequest> Requests = new();
        public bool IsPermissionGranted(string permission) => true;
        public void RequestPermission(AndroidPermissionManager.PermissionRequest request) => Requests.Add(request);
    }

    static void OnOtherThread(System.Action work)
    {
        // Join waits for the work to end, so an answer has been handed over before the test goes
        // on. That makes the arrival order of two successive calls certain.
        var thread = new Thread(() => work());
        thread.Start();
        thread.Join();
    }

    [Fact]
    public void Without_a_plugin_a_request_is_answered_denied_on_the_next_frame_and_a_check_is_false()
    {
        Assert.False(AndroidPermissionManager.IsPermissionGranted("android.permission.POST_NOTIFICATIONS"));
        AndroidPermissionManager.RequestPermission("android.permission.POST_NOTIFICATIONS", () => answers.Add("granted"), () => answers.Add("denied"));
        // The refusal is known at once but must not be delivered inside the request call; the
        // callback waits for the next frame.
        Assert.Empty(answers);
        host.RunFrames(1);
        Assert.Equal(["denied"], answers);
        Assert.Contains(Log.Messages, m => m.Contains("it is not available on the desktop", StringComparison.Ordinal));
    }

    [Fact]
    public void Answers_from_other_threads_run_on_the_main_thread_in_arrival_order_and_may_ask_again()
    {
        var plugin = new HeldPlugin();
        AndroidPermissionManager.Plugin = plugin;
        int mainThread = Environment.CurrentManagedThreadId;
        // One of the two callbacks may be null, as here and in the next request, where that
        // outcome is not the one given.
        AndroidPermissionManager.RequestPermission("camera", () => answers.Add("camera granted " + (Environment.CurrentManagedThreadId == mainThread)), null);
        AndroidPermissionManager.RequestPermission("microphone", null, () =>
        {
            answers.Add("microphone denied");
            // Asking again from inside a callback must not wait on the queue's own lock.
            AndroidPermissionManager.RequestPermission("storage", () => answers.Add("storage granted"), null);
        });
        Assert.Equal((123, "camera", "temp"), (plugin.Requests[0].getRequestID(), plugin.Requests[0].getPermissionID(), plugin.Requests[0].getRationale()));

        // The microphone is answered first although it was asked for second, so the expected order
        // below shows that the queue follows the answers and not the requests.
        OnOtherThread(plugin.Requests[1].onDenied);
        OnOtherThread(plugin.Requests[0].onGranted);
        Assert.Empty(answers);
        host.RunFrames(1);
        Assert.Equal(["microphone denied", "camera granted True"], answers);
        // Request 2 exists only because the microphone callback asked for storage while the frame
        // ran.
        OnOtherThread(plugin.Requests[2].onGranted);
        host.RunFrames(1);
        Assert.Equal("storage granted", answers[^1]);
    }

    sealed class WorkingLibrary : IReviewLibrary
    {
        public void RequestReviewFlow(Action<ReviewErrorCode, object?> done) => done(ReviewErrorCode.NoError, "info");
        public void LaunchReviewFlow(object reviewInfo, Action<ReviewErrorCode> done) => done(ReviewErrorCode.NoError);
    }

    sealed class OtherController : InAppReviewGoogleController;

    [Theory]
    [InlineData(false, "InAppReview: PlayStoreNotFound")]
    [InlineData(true, "InAppReview: flow completed")]
    public void The_review_flow_runs_once_per_process_and_then_the_factory_gives_nothing(bool storeWorks, string logged)
    {
        // Without this assignment the default library is used, and here it reports
        // PlayStoreNotFound. Both cases must still end the flow.
        if (storeWorks) InAppReviewGoogleController.Library = () => new WorkingLibrary();
        var review = InAppReviewFactory.Create(new InAppReviewConfiguration());
        Assert.NotNull(review);
        Assert.Same(review, InAppReviewFactory.Create(new InAppReviewConfiguration()));
        // The one controller is not of the other kind.
        Assert.Null(InAppReviewGoogleController.Instance<OtherController>());

        review!.ShowInAppReview();
        host.RunFrames(2);
        Assert.Contains(logged, Log.Messages);
        // Whether the store worked or not, the flow counts as used: the factory returns null from
        // now on, and the controller's scene object, looked up by its type name plus "_Singleton",
        // is gone.
        Assert.Null(InAppReviewFactory.Create(new InAppReviewConfiguration()));
        Assert.Null(Scenes.FindObject(typeof(InAppReviewGoogleController).FullName + "_Singleton"));
    }

    [Fact]
    public void The_other_platforms_review_page_is_refused_off_that_platform()
    {
        // The check sits in the constructor, so creating the controller is enough to raise the
        // error.
        var error = Assert.Throws<InvalidOperationException>(() => new InAppReviewWebIosController(new InAppReviewConfiguration { AppStoreId = "1" }));
        Assert.Equal("Invalid platform: InAppReviewWebIosController is only supported on iOS platform", error.Message);
    }
}
