namespace Arcstar.Game;

public sealed partial class GameController
{
    private const float CameraEase = 0.13f;
    private const float CameraMoveSeconds = 1f;
    private const int LastStage = 4;
    private const int CivilDeadTally = 10;

    /// <summary>The hammer calls this once per throw on a normal level: one judgement routine per call.</summary>
    public void StartProcessCheckWinOrLose() => StartRoutine(waitAndCheckWinOrLose());

    /// <summary>A time pickup lengthens the judgement wait of this stage.</summary>
    public void addTimeToWinLose(float time)
    {
        waitTime += time;
        _addTimeTrigge = true;
    }

    private IEnumerator<Wait> waitAndCheckWinOrLose()
    {
        SceneObject? longer = Scene.Find("wait_longer");
        if (longer is not null)
        {
            float x = longer.Transform.Position.X;
            if (_addTimeTrigge) waitTime += x;
            else waitTime = x;
        }
        yield return Wait.Seconds(waitTime);
        if (JudgeStage(Scene.FindComponents<Enemy>()))
            winStage();
        else
            lose(false);
    }

    /// <summary>
    /// The stage is won when the tally of the dead (10 for a civilian, 1 for anyone else) equals the number of enemies
    /// less the living civilians: every hostile dead and no civilian hurt, or, oddly but by the rule, one dead
    /// civilian balancing nine living hostiles.
    /// </summary>
    public static bool JudgeStage(IReadOnlyList<Enemy> enemies)
    {
        int target = enemies.Count, tally = 0;
        foreach (Enemy e in enemies)
        {
            bool civil = e.IsCivilian;
            if (e.IsDead) tally += civil ? CivilDeadTally : 1;
            else if (civil) target -= 1;
        }
        return tally == target;
    }

    public void winStage()
    {
        rekoshet = false;
        danceCivil();
        Scene.Destroy(Scene.Find("isBumerang"));
        Scene.Destroy(Scene.Find("phizikSetting"));
        uimanger?.setStageComplite(_stage);
        heroContr?.setAnimWinStage();
        stageAnaliticSendEnd(LevelEvents.Win);
        _stage += 1;
        StartRoutine(WaitAndStartNext());
    }

    private void danceCivil()
    {
        foreach (Enemy e in Scene.FindComponents<Enemy>())
            if (!e.IsDead && e.IsCivilian) e.setWinCivil();
    }

    private IEnumerator<Wait> WaitAndStartNext()
    {
        if (_stage == LastStage + 1)
        {
            levelAnaliticSendEnd(LevelEvents.Win);
            playSound(RandomName("Win_", 3), 1);
            heroContr?.setAnimWin();
            yield return Wait.Seconds(1.5f);
            uimanger?.winLevel();
            yield break;
        }
        heroContr?.Object.SetActive(false);
        playSound("Smoke Bomb", 1);
        yield return Wait.Seconds(1);
        StartRoutine(moveCamera());
        int previous = _stage - 2;
        if (previous >= 0 && previous < _allStage.Length && _allStage[previous].Exists()) Scene.Destroy(_allStage[previous], 1);
        if (previous >= 0 && previous < _allPlane.Length && _allPlane[previous].Exists()) Scene.Destroy(_allPlane[previous], 1);
        int next = _stage - 1;
        if (next < _allStage.Length) _allStage[next]?.SetActive(true);
        if (next < _allPlane.Length) _allPlane[next]?.SetActive(true);
        hideRekoshetDirection();
        if (Scene.Find("isBumerang") is not null) LevelBumirang = true;
        waitTime = 1;
        _findPhiziks = true;
        _addTimeTrigge = false;
    }

    private IEnumerator<Wait> moveCamera()
    {
        RecentreGrid();
        float targetZ = CameraZ(_stage);
        while (_timeToStopCorutine < CameraMoveSeconds)
        {
            Vec3 p = Transform.Position;
            Transform.Position = p with { Z = p.Z + (targetZ - p.Z) * CameraEase };
            _timeToStopCorutine += Time.DeltaTime;
            yield return Wait.NextFrame;
        }
        Transform.Position = Transform.Position with { Z = targetZ };
        _timeToStopCorutine = 0;
        stageAnaliticSendStart();
        showUI();
        heroContr?.setReady(true);
    }

    /// <summary>Pads show their direction arrow only while the aim path reaches them.</summary>
    public void hideRekoshetDirection()
    {
        foreach (SceneObject pad in Scene.FindAllWithTag("rekoshet"))
        {
            Platform.Rendering.MeshRenderer? arrow = pad.FindChild("props/direction/line")?.GetComponent<Platform.Rendering.MeshRenderer>();
            if (arrow is not null) arrow.Enabled = false;
        }
    }

    /// <summary>"Win_" and a uniformly chosen 1 to <paramref name="count"/>.</summary>
    private string RandomName(string prefix, int count) =>
        prefix + Random.Range(1, count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
