using System.Buffers;

/// <summary>One key's file of <see cref="DataHelper"/> as a member of the data folder's commits.</summary>
internal sealed class StoredObjectFile : ISavedFile
{
    private readonly SaveFolder _saves;
    private byte[]? _message;

    public StoredObjectFile(SaveFolder saves, string fileName)
    {
        _saves = saves;
        FileName = fileName;
    }

    public string FileName { get; }

    public bool HasPendingWrite => _message != null;

    public void SetPending(byte[] message) => _message = message;

    /// <summary>What was read in place of a damaged file goes back to disk at the next commit.</summary>
    public void NeedsRewrite(Dictionary<int, bool>? map)
    {
        if (map != null && _message == null)
            _message = NrbfMapWriter.Write(map);
    }

    // Written over the old content without truncating it, as the file has always been.
    public void Serialize(IBufferWriter<byte> into) => into.Write(DataHelper.OverOldContent(_saves.PathOf(FileName), _message ?? Array.Empty<byte>()));

    public void Committed() => _message = null;
}
