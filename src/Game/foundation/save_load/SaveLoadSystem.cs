using Engine.Diagnostics;

namespace Ravnix.SaveLoadSystem;

/// <summary>
/// The save/load service, composed of the register, formatter, file streamer, path provider and
/// data provider. Every record is read once by <see cref="Load"/> and then lives in memory; an
/// owner changes its record in place and asks for it to be written. Nothing is written by the
/// service on its own: a fresh record that replaced a missing or broken file reaches the disk when
/// its owner first saves it.
///
/// A file that exists but cannot be read or decoded, or that holds a record of another class, is
/// logged and kept aside under a new name before the fresh record takes its place, so the next save
/// never overwrites what the player had. A record that decodes is then checked and mended
/// (<see cref="SaveRecordRules"/>): the game only ever sees values it can use, and the log names each
/// value that was set right. A temporary file that an interrupted write left beside a file that loads
/// is removed. Main thread only.
/// </summary>
public sealed class SaveLoadSystem : ISaveLoadSystem, ISaveRecordRecovery
{
    private readonly IDataRegister _dataRegister;
    private readonly IDataFormatter _formatter;
    private readonly IDataFileStreamer _fileStreamer;
    private readonly IFilePathProvider _filePathProvider;
    private readonly ISaveDataProvider _dataProvider;
    private readonly Logger _log;
    // The records saved inside a write-together scope, newest text of each, in the order first saved.
    private readonly List<(string Path, string Text)> _together = new();
    private int _togetherDepth;

    public SaveLoadSystem(IDataRegister dataRegister, IDataFormatter formatter, IDataFileStreamer fileStreamer,
        IFilePathProvider filePathProvider, ISaveDataProvider dataProvider, Logger log)
    {
        _dataRegister = dataRegister;
        _formatter = formatter;
        _fileStreamer = fileStreamer;
        _filePathProvider = filePathProvider;
        _dataProvider = dataProvider;
        _log = log;
    }

    public void Save<TData>(string id) where TData : RootSaveData
    {
        var data = GetData<TData>(id);
        if (data is null) return;
        Write(id, data);
    }

    public void SaveAll()
    {
        foreach (var (id, data) in _dataProvider.AllData) Write(id, data);
    }

    public IDisposable SaveTogether()
    {
        _togetherDepth++;
        return new TogetherScope(this);
    }

    public TData? GetData<TData>(string id) where TData : RootSaveData => _dataProvider.GetData(id) as TData;

    public void Load()
    {
        foreach (var (id, fresh) in _dataRegister.RegisterData())
            _dataProvider.SetData(ReadOrFresh(id, fresh), id);
    }

    public void ClearData<TData>(string id) where TData : RootSaveData, new()
    {
        var fresh = _dataRegister.RegisterData<TData>();
        _dataProvider.SetData(fresh, id);
        Write(id, fresh);
    }

    public void ClearAll()
    {
        foreach (var (id, fresh) in _dataRegister.RegisterData())
        {
            _dataProvider.SetData(fresh, id);
            Write(id, fresh);
        }
    }

    public void SetAside(string id, string reason)
    {
        if (!_dataRegister.RegisterData().TryGetValue(id, out var fresh)) return;
        var path = _filePathProvider.GetFilePath(id, _formatter.FileExtension);
        _log.Error($"SaveLoadSystem: The data '{id}' at {path} cannot be used, a fresh one is used. {reason}");
        KeepAside(id, path);
        _dataProvider.SetData(fresh, id);
    }

    private RootSaveData ReadOrFresh(string id, RootSaveData fresh)
    {
        var path = _filePathProvider.GetFilePath(id, _formatter.FileExtension);
        var text = _fileStreamer.Read(path);
        if (text is null)
        {
            // Missing, or there but unreadable (the streamer has logged that): only the latter moves.
            KeepAside(id, path);
            return fresh;
        }
        if (text.Length == 0) return fresh;

        object? decoded;
        try
        {
            decoded = _formatter.Deserialize(text, fresh.GetType());
        }
        catch (Exception e)
        {
            _log.Error($"SaveLoadSystem: Failed to decode the data '{id}' at {path}, a fresh one is used. Exception: {e.Message}");
            KeepAside(id, path);
            return fresh;
        }

        if (decoded is null) return fresh;
        if (decoded.GetType() != fresh.GetType())
        {
            _log.Error($"SaveLoadSystem: The data '{id}' at {path} holds a {decoded.GetType().FullName}, not a {fresh.GetType().FullName}; a fresh one is used.");
            KeepAside(id, path);
            return fresh;
        }

        var record = (RootSaveData)decoded;
        List<string> fixes;
        try
        {
            fixes = SaveRecordRules.Normalise(record, fresh);
        }
        catch (Exception e)
        {
            _log.Error($"SaveLoadSystem: The data '{id}' at {path} cannot be checked, a fresh one is used. Exception: {e.Message}");
            KeepAside(id, path);
            return fresh;
        }
        if (fixes.Count > 0)
            _log.Warning($"SaveLoadSystem: The data '{id}' at {path} held values the game cannot use; set right: {string.Join("; ", fixes)}.");

        // The real file loads, so a temporary file beside it is a write that never finished.
        _fileStreamer.Delete(path + FileDataStreamer.TemporarySuffix);
        return record;
    }

    private void KeepAside(string id, string path)
    {
        if (_fileStreamer.KeepAside(path) is { } keptAt)
            _log.Warning($"SaveLoadSystem: The unusable file of '{id}' is kept as {keptAt}.");
    }

    private void Write(string id, RootSaveData data)
    {
        var path = _filePathProvider.GetFilePath(id, _formatter.FileExtension);
        string text;
        try
        {
            text = _formatter.Serialize(data);
        }
        catch (Exception e)
        {
            _log.Error($"SaveLoadSystem: Failed to encode the data '{id}'; its file is left as it was. Exception: {e.Message}");
            return;
        }
        if (_togetherDepth > 0)
        {
            int at = _together.FindIndex(w => w.Path == path);
            if (at >= 0) _together[at] = (path, text);
            else _together.Add((path, text));
            return;
        }
        _fileStreamer.Write(path, text);
    }

    private void EndTogether()
    {
        if (--_togetherDepth > 0) return;
        var files = _together.ToArray();
        _together.Clear();
        if (files.Length == 1) _fileStreamer.Write(files[0].Path, files[0].Text);
        else if (files.Length > 1) _fileStreamer.TryWriteTogether(files);
    }

    private sealed class TogetherScope(SaveLoadSystem owner) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended) return;
            _ended = true;
            owner.EndTogether();
        }
    }
}
