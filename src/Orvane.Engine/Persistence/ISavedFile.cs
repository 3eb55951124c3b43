using System.Buffers;

namespace Orvane.Engine;

/// <summary>One file of the data folder that takes part in every commit of its <see cref="SaveFolder"/>.</summary>
public interface ISavedFile
{
    /// <summary>The file's name inside the data folder.</summary>
    string FileName { get; }

    /// <summary>Whether memory holds something the file does not.</summary>
    bool HasPendingWrite { get; }

    /// <summary>Writes the file's whole new content into <paramref name="into"/>, which is empty.</summary>
    void Serialize(IBufferWriter<byte> into);

    /// <summary>The bytes from the last <see cref="Serialize"/> are taken into a commit: memory holds nothing newer.</summary>
    void Committed();
}
