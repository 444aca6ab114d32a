/*
 * Builds the PNG in the order the format demands: signature, IHDR with the size and pixel format,
 * one IDAT with all the compressed rows, then an empty IEND. Write prepares the data, and Chunk
 * frames each block with its length and the checksum from Crc32.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Gantrel.IntegrationTests.Support;


/// <summary>Writes RGBA pixels as a PNG file, so that a failed screenshot test leaves a picture to look at.</summary>
public static class Png
{
    /// <summary>
    /// Expects tightly packed rows, top row first, four bytes a pixel; an existing file at the path
    /// is overwritten.
    /// </summary>
    public static void Write(string path, byte[] rgba, int width, int height)
    {
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(file, "IHDR", header);

        using var raw = new MemoryStream();
        // Must be closed before raw is read, since closing writes out the last compressed bytes.
        using (var zlib = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                zlib.WriteByte(0); // no filter
                // With a width of 2, row 1 is the 8 bytes from offset 8.
                zlib.Write(rgba, y * width * 4, width * 4);
            }
        }
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream stream, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        stream.Write(length);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        stream.Write(typeBytes);
        stream.Write(data);
        var sum = new byte[4];
        // The checksum covers type and data but not the length; passing the first result into the
        // second call treats both arrays as one run.
        BinaryPrimitives.WriteUInt32BigEndian(sum, Crc32(Crc32(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu);
        stream.Write(sum);
    }

    private static uint Crc32(uint crc, byte[] bytes)
    {
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }
        return crc;
    }
}
