/*
 * Runs one cloud sync as a coroutine: CloudSync holds the syncing flag and steps Sync, which folds
 * the cloud copies one by one into a single best document, uploads it when needed and makes it the
 * local one. Each comparison tries this device's known uploads first, then parent hashes, then
 * equal content, and only then asks the player through the chooser panel. Panels are awaited
 * through FindPanel, so a sync can stay suspended for many frames while the flag turns a second
 * one away.
 */
using System.Collections;
using Ospreyvale;
using Tinker;

public static partial class CloudSaveUtils
{
    /// <summary>
    /// Loads every cloud copy, settles which document wins, uploads it when the cloud lacks it and makes it the
    /// local one: in place when <paramref name="allowLoad"/>, else by reloading the game.
    /// </summary>
    public static IEnumerator CloudSync(bool allowLoad, bool notifyChanges, byte[]? localDataToSave)
    {
        // Without a backend, or while another sync runs, the request ends here and is dropped
        // rather than queued.
        if (backend == null || syncing) yield break;
        syncing = true;
        try
        {
            // Stepped by hand because C# allows no yield return inside a try block with a catch,
            // so only MoveNext is guarded. Nested routines such as ReloadGame are handed on as
            // steps, and exceptions raised inside them do not reach this catch.
            var steps = Sync(allowLoad, notifyChanges, localDataToSave);
            while (true)
            {
                object? step;
                try
                {
                    if (!steps.MoveNext()) break;
                    step = steps.Current;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or CloudSaveException)
                {
                    Log.Warning("CloudSaveUtils: CloudSync: Failed: " + e.Message);
                    break;
                }
                yield return step;
            }
        }
        finally
        {
            // Also runs when an exception of another type escapes; were the flag left set, later
            // syncs and ordinary uploads would be turned away.
            syncing = false;
        }
    }

    static IEnumerator Sync(bool allowLoad, bool notifyChanges, byte[]? localDataToSave)
    {
        var cloud = backend!.LoadFromCloud();
        var local = LocalDocument!;
        (local as EngineCloudSaveData)?.StampIfChanged();
        // A local document without the last-saved-version key counts as no save, so the first
        // readable cloud copy wins without a question.
        CloudSaveData? best = SaveIsValid(local) ? local : null;
        byte[]? bestData = null;
        string bestId = "";
        if (localDataToSave != null)
        {
            // The given bytes replace only the data to hash and upload; best stays the live
            // document, or null if that is not valid.
            Log.Info("CloudSaveUtils: CloudSync: Using provided local save data");
            bestData = localDataToSave;
            bestId = DEBUG_SAVE_ID_LOCAL_SAVE;
        }
        else if (best != null)
        {
            Log.Info("CloudSaveUtils: CloudSync: Using live local save data");
            bestData = best.Serialise();
            bestId = best.DebugSaveID();
        }

        var newParents = new List<string>();
        var readCopies = new List<BackendSave>();
        foreach (var save in cloud)
        {
            var copy = ReadCopy(local, save);
            if (copy == null) continue;
            readCopies.Add(save);
            var hash = HashSaveData(save.Data);
            if (best == null)
            {
                // With no valid local save and one copy of hash H, best becomes that copy and H
                // joins newParents, so the document uploaded below names H as its ancestor.
                newParents.Add(hash);
                (best, bestData, bestId) = (copy, save.Data, copy.DebugSaveID());
                continue;
            }
            Log.Info(Format("CloudSaveUtils: CloudSync: Successfully loaded {0} from cloud, comparing against {1}", copy.DebugSaveID(), bestId));
            var result = new CompareResult();
            if (IsKnownCloudSave(save.Data))
            {
                result.Set(-1, "cloud save is known to be one we uploaded");
            }
            else
            {
                newParents.Add(hash);
                // A descendant beats its ancestor: if best lists the copy's hash, best was built
                // on it and stays; if the copy lists the hash of bestData, the copy wins. Only
                // when neither holds have the two diverged.
                if (best.HasParent(hash)) result.Set(-1, "known parent of the other save");
                else if (copy.HasParent(HashSaveData(bestData!))) result.Set(1, "known parent of the other save");
                else yield return CompareCloudSaves_Manual(best, copy, result);
            }
            // Both -1 and 0 (identical content) keep the current best. On 1 the document, its
            // bytes and its label change together, because later rounds hash bestData.
            if (result.Delta < 1)
            {
                Log.Info(Format("CloudSaveUtils: CloudSync: Sticking with {0} because {1}", bestId, result.Why));
            }
            else
            {
                Log.Info(Format("CloudSaveUtils: CloudSync: Using cloud save {0} because {1}", copy.DebugSaveID(), result.Why));
                (best, bestData, bestId) = (copy, save.Data, copy.DebugSaveID());
            }
        }
        if (best == null || bestData == null) yield break;

        bool localNeedsSave = false;
        if (newParents.Count > 0)
        {
            Log.Info("CloudSaveUtils: Updating cloud save with new parent hashes: " + string.Join(", ", newParents));
            bestId += " (updated)";
            if (best == local)
            {
                // The live document may differ from bestData when bytes were provided, so the
                // parents go into a fresh document read from those bytes and, separately, into the
                // live one.
                var fresh = local.DeserialiseNew(bestData, bestId);
                fresh.AddParents(newParents);
                bestData = fresh.Serialise();
                local.AddParents(newParents);
                localNeedsSave = true;
            }
            else
            {
                best.AddParents(newParents);
                bestData = best.Serialise();
            }
        }

        bool uploaded = false;
        // The upload is skipped only when the cloud holds exactly one copy with these very bytes.
        // Two identical copies still cause an upload, which hands both over for replacement.
        if (!(cloud.Count == 1 && HashSaveData(cloud[0].Data) == HashSaveData(bestData)))
        {
            Log.Info(Format("CloudSaveUtils: CloudSync: Using save {0} as new cloud save", bestId));
            // Only the copies that were read are replaced: one that could not be read stays where it is.
            uploaded = backend.SaveToCloud(bestData, readCopies);
            Log.Info(Format("CloudSaveUtils: CloudSync: SaveToCloud result: {0}", uploaded));
        }

        if (best == local)
        {
            Log.Info("CloudSaveUtils: CloudSync: Sticking with current local save");
        }
        else if (ComputeChangedKeys(local, best) is { Count: > 0 } changed)
        {
            Log.Info(Format("CloudSaveUtils: CloudSync: Using save {0} as new local save", bestId));
            // The player chose against this device's save (or never had one): keep it beside the cloud copies.
            if (SaveIsValid(local) && backend is KeepsReplacedSaves keeper) keeper.KeepReplaced(local.Serialise());
            if (!allowLoad)
            {
                Log.Info("CloudSaveUtils: CloudSync: Writing new local save");
                local.BeginReload(bestData);
                // Recorded before the reload, since this branch ends without reaching the call at
                // the bottom. ReloadGame then completes BeginReload by calling EndReload once the
                // controllers are destroyed.
                if (uploaded) RememberCloudSave(bestData);
                yield return ReloadGame(local);
                yield break;
            }
            local.DeserialiseFrom(bestData, DEBUG_SAVE_ID_LOCAL_SAVE);
            SaveLocal(local);
            localNeedsSave = false;
            // Listeners are told only after the new values are in place and saved.
            if (notifyChanges) OVPlayerPrefs.OnKeysChanged(new List<string>(changed));
            Log.Info("CloudSaveUtils: CloudSync: Cloud load success");
        }

        // Saved whenever parents were added: otherwise the next start would ask the same question again.
        if (localNeedsSave) SaveLocal(local);
        if (uploaded) RememberCloudSave(bestData);
    }

    /// <summary>A readable copy, or null after saying why it is skipped. A copy is never read as an empty document.</summary>
    static CloudSaveData? ReadCopy(CloudSaveData local, BackendSave save)
    {
        string message;
        try
        {
            var copy = local.DeserialiseNew(save.Data, save.DebugSaveID);
            if (SaveIsValid(copy)) return copy;
            message = "it holds no saved game";
        }
        catch (CloudSaveException e)
        {
            // A copy from a newer version is the one case shown to the player; the pop-up runs as
            // its own coroutine, so the sync does not wait for it.
            ShowErrorPopup(SaveIsTooNewTerm, "CloudSaveUtils: CloudSync: Failed: " + save.DebugSaveID + ": " + e.Message, true);
            return null;
        }
        catch (FormatException e)
        {
            message = e.Message;
        }
        Log.Warning("CloudSaveUtils: CloudSync: Failed: " + save.DebugSaveID + ": " + message + "; it is left as it is");
        return null;
    }

    static void SaveLocal(CloudSaveData local)
    {
        if (local is IOVPlayerPrefs prefs) prefs.Save();
        else KeyValueStore.Save();
    }

    /// <summary>Asks the player which of two differing documents to keep; -1 keeps <paramref name="a"/>, +1 takes <paramref name="b"/>.</summary>
    public static IEnumerator CompareCloudSaves_Manual(CloudSaveData a, CloudSaveData b, CompareResult result)
    {
        if (CompareCloudSaves_Obvious(a, b, result))
        {
            Log.Info(Format("CloudSaveUtils: CompareCloudSaves_Manual: Skipping manual comparison because obvious result {0}, because {1}", result.Delta, result.Why));
            yield break;
        }
        AACloudSavePopupPanel? panel = null;
        yield return FindPanel(static b => b.GetChoicePopupPanel(), p => panel = p);
        if (panel == null)
        {
            // FindPanel yields null only when the backend itself offers no panel; the other path
            // keeps waiting until one exists.
            result.Set(-1, "no chooser to ask");
            yield break;
        }
        // Zero means no answer yet, which is why the callback turns a result of 0 into -1:
        // otherwise the loop would not end.
        int choice = 0;
        // Hidden without a choice (the stack cleared under it): keep the current save rather than wait for ever.
        panel.Show(GetDataToShow(a), GetDataToShow(b), () => choice = panel.GetResult() == 0 ? -1 : panel.GetResult());
        while (choice == 0) yield return null;
        result.Set(choice, "User choice");
    }

    /// <summary>Tells the player something went wrong; the pop-up can always be closed.</summary>
    public static void ShowErrorPopup(string type, string debugMessage, bool localized)
    {
        Log.Warning(debugMessage);
        CoroutineHelper.Instance.StartRoutine(ShowErrorPopupRoutine(type, localized));
    }

    static IEnumerator ShowErrorPopupRoutine(string type, bool localized)
    {
        PopupPanel? popup = null;
        yield return FindPanel(static b => b.GetPopupPanel(), p => popup = p);
        if (popup == null) yield break;
        if (localized) popup.ShowLocalizedPopup(TitleTerm, type, PopupPanel.DialogTypes.CloseOnly, null, null);
        else popup.ShowPopup("Cloud Save", type, PopupPanel.DialogTypes.CloseOnly, null, null);
    }

    /// <summary>The panel stack's panel once it exists; before the backend is ready, the backend's own once the splash is over.</summary>
    static IEnumerator FindPanel<T>(Func<CloudSaveBackend, T?> fromBackend, Action<T?> found) where T : Panel
    {
        // An iterator cannot have out parameters, so the panel is delivered through the callback.
        T? panel;
        if (backend == null || backend.IsInitialized())
        {
            while ((panel = PanelManager.Instance?.GetPanel<T>()) == null) yield return null;
        }
        else
        {
            while (!LoadingScene.SplashScreensComplete) yield return null;
            panel = fromBackend(backend);
        }
        found(panel);
    }
}
