/*
 * Keeps the cross-promotion's state in a binary save between runs. Load, called from Init, takes
 * what Read accepts or falls back to FirstRun, which rebuilds the state from the config and writes
 * it at once. Save runs again after an applied server answer, a finished download, an opened store
 * page and a shown ad. Fields are written without names, so Save and Read must handle the same
 * fields in the same order.
 */
using CrowdCruiser.Persistence;
using Engine;

namespace CrowdCruiser.Monetization;

/// <summary>"nimbra.bin": the server's paths and entity tag, the ad list with its history, and the tapped games.</summary>
public sealed partial class NimbraAdManager
{
    /// <summary>The oldest layout this loader reads; it lacks the tapped games, which its clicked ads then give.</summary>
    public const int OLDEST_READABLE_VERSION = 2;

    /// <summary>A saved ad takes at least this many bytes: five empty strings, two ints and a bool.</summary>
    const int MIN_SAVED_AD_BYTES = 5 + 4 + 4 + 1;

    /// <summary>A saved game id takes at least its length byte.</summary>
    const int MIN_SAVED_ID_BYTES = 1;

    void Load()
    {
        // -1 lies below OLDEST_READABLE_VERSION, so without a file the version test below leads to
        // FirstRun.
        var save = new GameSave(GameSave.Type.READ, -1);
        if (GameSave.Exists(SAVE_FILE_NAME))
        {
            save.Load(SAVE_FILE_NAME);
        }
        if (save.GetVersion() < OLDEST_READABLE_VERSION || !Read(save))
        {
            FirstRun();
            return;
        }
        foreach (var data in nimbraAdDataList)
        {
            Recompute(data);
        }
    }

    bool Read(GameSave save)
    {
        // These fields are overwritten before the outcome is known; after a failed read, FirstRun
        // sets them again.
        storePath = save.ReadString("");
        downloadPath = save.ReadString("");
        eTag = save.ReadString("");
        hasReceivedConfigFromServer = save.ReadBool(false);
        var ads = new List<NimbraAdData>();
        var count = save.ReadCount(MIN_SAVED_AD_BYTES);
        for (var i = 0; i < count; i++)
        {
            // The initializers run in written order, which is the read order: moving a line here
            // would shift the values after it.
            var data = new NimbraAdData
            {
                adId = save.ReadString(""),
                probability = save.ReadInt(1),
                gameName = NimbraNames.CleanGameName(save.ReadString("")),
                gameId = save.ReadString(""),
                gameStoreSuffix = save.ReadString(""),
                clicked = save.ReadBool(false),
                showCount = save.ReadInt(0),
            };
            // Checked after the whole entry is read, so a rejected ad leaves the reader at the
            // start of the next one.
            if (NimbraNames.IsValidAdId(data.adId) && NimbraNames.IsValidGameId(data.gameId) && NimbraNames.IsValidGameId(data.gameStoreSuffix))
            {
                ads.Add(data);
            }
        }
        clickedGameIds.Clear();
        if (save.GetVersion() >= SAVE_FILE_VERSION)
        {
            var clicked = save.ReadCount(MIN_SAVED_ID_BYTES);
            for (var i = 0; i < clicked; i++)
            {
                clickedGameIds.Add(save.ReadString(""));
            }
        }
        // Ids read before the failure stay in clickedGameIds, and FirstRun uses them to keep those
        // games clicked. The ad list is still untouched here.
        if (save.ReadFailed)
        {
            return false;
        }
        if (!NimbraNames.IsWellFormedEntityTag(eTag))
        {
            eTag = "";
        }
        // Flag and set are brought together both ways. A version 2 file leaves the set empty, and
        // a clicked ad adds its game id here; with a version 3 file, an id in the set marks its ad
        // clicked.
        foreach (var data in ads)
        {
            data.clicked |= clickedGameIds.Contains(data.gameId);
            if (data.clicked)
            {
                clickedGameIds.Add(data.gameId);
            }
        }
        nimbraAdDataList = ads.ToArray();
        return true;
    }

    /// <summary>The record's defaults, with the shipped videos copied to the data folder.</summary>
    void FirstRun()
    {
        storePath = config!.defaultStorePath;
        downloadPath = config.defaultDownloadPath;
        hasReceivedConfigFromServer = false;
        eTag = "";
        // Copies, so that clicks and counts recorded later do not change the config's own records.
        nimbraAdDataList = config.defaultAdData.Where(IsValidDefault).Select(d => d.Copy()).ToArray();
        foreach (var data in nimbraAdDataList)
        {
            var path = FOLDER + "/" + data.adId;
            if (ZFile.StreamingAssetExists(path))
            {
                ZFile.CopyFromStreamingToPersistent(path, path);
            }
            data.clicked = clickedGameIds.Contains(data.gameId);
            data.showCount = 0;
            Recompute(data);
        }
        Save();
    }

    bool IsValidDefault(NimbraAdData data)
    {
        if (NimbraNames.IsValidAdId(data.adId) && NimbraNames.IsValidGameId(data.gameId) && NimbraNames.IsValidGameId(data.gameStoreSuffix))
        {
            return true;
        }
        Log.Error($"The cross-promotion record's default ad \"{data.adId}\" of \"{data.gameId}\" has a bad file name or game id; it is left out.", this);
        return false;
    }

    void Save()
    {
        // A field added here needs a higher version and a matching read that is skipped for older
        // files.
        var save = new GameSave(GameSave.Type.WRITE, SAVE_FILE_VERSION);
        save.WriteString(storePath);
        save.WriteString(downloadPath);
        save.WriteString(eTag);
        save.WriteBool(hasReceivedConfigFromServer);
        save.WriteInt(nimbraAdDataList.Length);
        foreach (var data in nimbraAdDataList)
        {
            save.WriteString(data.adId);
            save.WriteInt(data.probability);
            save.WriteString(data.gameName);
            save.WriteString(data.gameId);
            save.WriteString(data.gameStoreSuffix);
            save.WriteBool(data.clicked);
            save.WriteInt(data.showCount);
        }
        save.WriteInt(clickedGameIds.Count);
        foreach (var gameId in clickedGameIds)
        {
            save.WriteString(gameId);
        }
        save.Save(SAVE_FILE_NAME);
    }
}
