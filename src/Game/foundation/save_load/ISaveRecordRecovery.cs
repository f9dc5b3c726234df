namespace Ravnix.SaveLoadSystem;

/// <summary>
/// For the start-up sequence: a record whose owner failed on its values is treated like a file that
/// could not be decoded.
/// </summary>
public interface ISaveRecordRecovery
{
    /// <summary>
    /// Logs <paramref name="reason"/>, keeps the record's file aside under a new name and puts a fresh
    /// record of that id in its place (written when its owner first saves it).
    /// </summary>
    void SetAside(string id, string reason);
}
