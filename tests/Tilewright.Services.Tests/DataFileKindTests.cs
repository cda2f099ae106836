using Tilewright.Services.Events;
using Tilewright.Services.StandIns;
using Tilewright.TestChild;

namespace Tilewright.Services.Tests;

/// <summary>
/// Whatever sits under the names of the files the stand-ins read or write (a pipe, a device, a
/// folder, a huge file), each ends in at most one warning, play goes on at once, and a file that
/// cannot be used is looked at once, not in every frame.
/// </summary>
public sealed class DataFileKindTests : IDisposable
{
    // Bounds a hang only: a pipe opened for reading would block the frame for good.
    private static readonly TimeSpan HangBound = TimeSpan.FromSeconds(30);

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [MemberData(nameof(SpecialFile.KindRowsForThisUser), MemberType = typeof(SpecialFile))]
    public void Remote_configuration_of_any_kind_is_one_warning_at_most_and_no_values(string kind)
    {
        SpecialFile.Make(_dir.File(RemoteConfigStandIn.FileName), kind);
        using var rig = new DesktopRig(_dir.Path);

        // Several watch intervals: an unusable file must not be read again and again.
        Bounded(() => rig.Step(RemoteConfigStandIn.WatchIntervalFrames * 4));

        Assert.True(rig.Services.RemoteConfig.IsRemoteConfigsReady);
        Assert.Null(rig.Services.RemoteConfig.GetRemoteConfigsValueAsString("int_interval"));
        var warnings = rig.Log.Lines.Where(l => l.StartsWith("W Remote configuration ", StringComparison.Ordinal)).ToList();
        Assert.Equal(kind == SpecialFile.Missing ? 0 : 1, warnings.Count);
        Assert.DoesNotContain(rig.Log.Lines, l => l.StartsWith("E ", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(SpecialFile.KindRowsForThisUser), MemberType = typeof(SpecialFile))]
    public void A_kept_consent_answer_of_any_kind_shows_the_form_with_one_warning_at_most(string kind)
    {
        SpecialFile.Make(_dir.File(ConsentStandIn.FileName), kind);
        using var rig = new DesktopRig(_dir.Path, ConsentMode.Ask);

        var dialogOpen = Bounded(() =>
        {
            rig.Services.Consent.RequestConsentInfoUpdate(_ => { });
            rig.Step();
            rig.Services.Consent.LoadAndShowConsentFormIfRequired(_ => { });
            return rig.Services.Consent.OpenDialog?.IsOpen ?? false;
        });

        Assert.True(dialogOpen);
        Assert.Equal(kind == SpecialFile.Missing ? 0 : 1, rig.Log.Lines.Count(l => l.StartsWith("W Consent answer ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(SpecialFile.Folder)]
    [InlineData(SpecialFile.Pipe)]
    [InlineData(SpecialFile.ZeroDevice)]
    [InlineData(SpecialFile.NullDevice)]
    public void An_event_store_that_is_no_file_keeps_events_in_memory_with_one_line(string kind)
    {
        var path = _dir.File(EventStore.FileName);
        SpecialFile.Make(path, kind);
        var log = new ListLog();

        Bounded(() =>
        {
            using var store = new EventStore(path, log: log);
            Assert.False(store.IsOpen);
            store.Append(DateTimeOffset.UnixEpoch, "ga", "progression", "{}");
            for (int frame = 0; frame < EventStore.ReopenInterval + 1; frame++)
            {
                store.CommitFrame();
            }
            Assert.Equal(1, store.PendingCount);
            return 0;
        });

        var line = Assert.Single(log.Lines, l => !l.StartsWith("I ", StringComparison.Ordinal));
        Assert.Contains("not a regular file", line, StringComparison.Ordinal);
    }

    private static void Bounded(Action action) => Bounded(() =>
    {
        action();
        return 0;
    });

    private static T Bounded<T>(Func<T> action)
    {
        var task = Task.Run(action);
        Assert.True(task.Wait(HangBound), "the call hung");
        return task.Result;
    }
}
