namespace Somnia.Engine.Storage;

/// <summary>Where <see cref="StoredSettings"/> keeps its values between runs.</summary>
public interface ISettingsBackend
{
    /// <summary>
    /// Reads every stored entry. Storage that is missing gives no entries; storage that cannot be read is
    /// reported in the log by the backend, which then gives what it could (usually nothing).
    /// </summary>
    IReadOnlyDictionary<string, SettingValue> Load();

    /// <summary>
    /// Replaces everything stored with <paramref name="entries"/>. The dictionary is only borrowed for the call.
    /// False when the storage could not be written, in which case the backend has logged why and the old
    /// contents are intact. A backend may also throw; the caller treats that as a failed write.
    /// </summary>
    bool Save(IReadOnlyDictionary<string, SettingValue> entries);
}
