namespace Arcstar.Game.Tests.game;

/// <summary>Saves whose disk work runs on a worker: in order, waited for by the next reader, their outcome taken in on the main thread.</summary>
public sealed class BackgroundSaveTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_next_load_waits_for_the_saves_on_their_worker_and_the_one_before_the_last_is_the_previous_copy()
    {
        var status = new SaveStatus();
        var writer = new SaveFile(_folder.Files, _folder.Log, status: status);
        Save first = SaveRecords.Varied(), second = new() { Money = 2 };
        writer.WriteInBackground(first);
        writer.WriteInBackground(second);

        // Another scene's save file, as the next level makes one.
        Save loaded = new SaveFile(_folder.Files, _folder.Log, status: status).Load();

        SaveRecords.AssertSame(second, loaded);
        string previous = _folder.SavePath + SaveFile.PreviousSuffix;
        SaveRecords.AssertSame(first, SaveFormat.Read(File.ReadAllBytes(previous)));
        Assert.False(status.Writing);
        Assert.Empty(_folder.Lines);
    }

    [Fact]
    public void A_failed_save_on_its_worker_is_reported_by_a_later_frame_on_the_main_thread()
    {
        using var t = new TestEngine();
        t.Engine.Files.BeforeReplace = (_, _) => throw new IOException("No space left on device");
        SaveStatus status = t.Engine.GetSystem<SaveStatus>();
        int? raisedOn = null;
        status.NoticeRaised += _ => raisedOn = Environment.CurrentManagedThreadId;
        SaveFile file = SaveFile.Of(t.Engine);

        file.WriteInBackground(new Save { Money = 7 });
        Assert.Null(status.Notice);
        t.FailOnErrors = false;
        // The frames go on while the worker writes; the first frame after it is done takes in the failure.
        for (int frame = 0; frame == 0 || (status.Writing && frame < 30_000); frame++)
        {
            Thread.Sleep(1);
            t.Step();
        }

        Assert.Equal(Environment.CurrentManagedThreadId, raisedOn);
        Assert.Contains("No space left on device", status.Notice);
        Assert.True(file.LastWriteFailed);
        Assert.False(status.Writing);
    }
}
