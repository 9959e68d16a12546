/*
 * Builds the image in one buffer, a fixed 44-byte header followed by two little-endian bytes per
 * sample, which RaylibAudioDevice.Load passes to the native loader.
 */
using System.Buffers.Binary;

namespace Shooter.Engine.Audio;

/// <summary>Writes a clip as a 16-bit mono PCM WAV file image, the form the audio device loads from memory.</summary>
public static class Wav
{
    public static byte[] Encode(SoundClip clip)
    {
        const int header = 44;
        var dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[header + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // Counts only the bytes after this field, 44 - 8 = 36 of header plus the data: 100 samples
        // give 236.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        // Bytes per second, two for each mono sample: 22050 Hz gives 44100.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            // Samples beyond the range would overflow the short: 1.5 would scale to about 49150,
            // past 32767.
            var s = Math.Clamp(clip.Samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(header + i * 2)..], (short)MathF.Round(s * short.MaxValue));
        }
        return bytes;
    }
}
