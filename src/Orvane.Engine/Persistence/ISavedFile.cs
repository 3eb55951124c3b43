namespace Orvane.Engine;

/// <summary>One file of the data folder that takes part in every commit of its <see cref="SaveFolder"/>.</summary>
public interface ISavedFile
{
    /// <summary>The file's name inside the data folder.</summary>
    string FileName { get; }

    /// <summary>Whether memory holds something the file does not.</summary>
    bool HasPendingWrite { get; }

    /// <summary>The file's whole new content.</summary>
    byte[] Serialize();

    /// <summary>The bytes from the last <see cref="Serialize"/> are on disk.</summary>
    void Committed();
}
