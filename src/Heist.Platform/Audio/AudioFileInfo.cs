using System.Buffers.Binary;
using System.Text;

namespace Heist.Platform.Audio;

/// <summary>
/// What a sound file's header says: sample rate, channels and length. Read without decoding, so the recording
/// backend knows when a clip ends and a broken file is reported once, when it is first used.
/// </summary>
public readonly record struct AudioFileInfo(int SampleRate, int Channels, float Length)
{
    /// <summary>Reads a WAV (PCM or float) or OGG Vorbis header; false with a reason for anything else.</summary>
    public static bool TryRead(string file, out AudioFileInfo info, out string error)
    {
        info = default;
        if (Core.DataFile.NotRegular(file) is { } kind)
        {
            error = $"it is {kind}, not a file";
            return false;
        }
        try
        {
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read);
            Span<byte> magic = stackalloc byte[4];
            if (fs.Read(magic) < 4) { error = "the file is too short"; return false; }
            fs.Position = 0;
            if (magic.SequenceEqual("RIFF"u8)) return TryReadWav(fs, out info, out error);
            if (magic.SequenceEqual("OggS"u8)) return TryReadOgg(fs, out info, out error);
            error = "it is neither a WAV nor an OGG file";
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return false;
        }
    }

    private static bool TryReadWav(FileStream fs, out AudioFileInfo info, out string error)
    {
        info = default;
        var header = new byte[12];
        if (fs.Read(header) < 12 || !header.AsSpan(8, 4).SequenceEqual("WAVE"u8)) { error = "not a WAVE file"; return false; }
        int rate = 0, channels = 0, blockAlign = 0;
        var chunk = new byte[8];
        while (fs.Read(chunk) == 8)
        {
            var id = Encoding.ASCII.GetString(chunk, 0, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk.AsSpan(4));
            if (id == "fmt ")
            {
                var fmt = new byte[Math.Min(size, 64)];
                if (size < 16 || fs.Read(fmt) < 16) { error = "the format chunk is broken"; return false; }
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt.AsSpan(4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(12));
                fs.Position += size - fmt.Length + (size & 1);
            }
            else if (id == "data")
            {
                if (rate <= 0 || channels <= 0 || blockAlign <= 0) { error = "the data comes before a valid format chunk"; return false; }
                // A stream cut short (a crash while writing) still plays what is there.
                long bytes = Math.Min(size, fs.Length - fs.Position);
                info = new AudioFileInfo(rate, channels, (float)(bytes / blockAlign) / rate);
                error = "";
                return true;
            }
            else fs.Position += size + (size & 1);
        }
        error = "no sound data in the file";
        return false;
    }

    // The first page holds the identification header (channels, rate); the last page's granule position is the
    // number of samples per channel in the stream.
    private static bool TryReadOgg(FileStream fs, out AudioFileInfo info, out string error)
    {
        info = default;
        var first = new byte[Math.Min(fs.Length, 4096)];
        int read = fs.Read(first);
        int id = first.AsSpan(0, read).IndexOf("\u0001vorbis"u8);
        if (id < 0 || id + 16 > read) { error = "the OGG file holds no Vorbis stream"; return false; }
        int channels = first[id + 11];
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(first.AsSpan(id + 12));
        if (channels <= 0 || rate <= 0) { error = "the Vorbis header is broken"; return false; }

        long tailStart = Math.Max(0, fs.Length - 65536);
        var tail = new byte[fs.Length - tailStart];
        fs.Position = tailStart;
        fs.ReadExactly(tail);
        int last = tail.AsSpan().LastIndexOf("OggS"u8);
        if (last < 0 || last + 14 > tail.Length) { error = "the OGG file has no final page"; return false; }
        long samples = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(last + 6));
        if (samples <= 0) { error = "the OGG file holds no sound"; return false; }
        info = new AudioFileInfo(rate, channels, (float)samples / rate);
        error = "";
        return true;
    }
}
