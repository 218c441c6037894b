/*
 * Decodes a PNG file into plain rows of bytes that tests read pixel by pixel. Read walks the
 * file's chunks, takes the size and format from IHDR, gathers the IDAT data and inflates it as one
 * stream. Unfilter then rebuilds the rows from top to bottom, since a row may depend on the one
 * above it, with Paeth as one of its predictors. Only a fully decoded image reaches the private
 * constructor.
 */
namespace Cannonade.Tests.Window;

using System.Buffers.Binary;
using System.IO.Compression;

/// <summary>
/// A decoded PNG, enough to read the host's screenshots back: 8-bit RGBA or RGB, not interlaced.
/// Anything else is refused, so a change in how screenshots are written shows up as a clear failure.
/// </summary>
internal sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Rows from top to bottom without padding or filter bytes, each pixel taking bytesPerPixel
    /// bytes (3 or 4).
    /// </summary>
    private readonly byte[] pixels;
    private readonly int bytesPerPixel;

    private PngImage(int width, int height, int bytesPerPixel, byte[] pixels)
    {
        Width = width;
        Height = height;
        this.bytesPerPixel = bytesPerPixel;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at (x, y), origin top-left; opaque for an RGB image.</summary>
    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // In an RGBA image 1280 wide, the pixel (2, 1) starts at (1 * 1280 + 2) * 4 = 5128.
            var at = ((y * Width) + x) * bytesPerPixel;
            return (pixels[at], pixels[at + 1], pixels[at + 2], bytesPerPixel == 4 ? pixels[at + 3] : (byte)255);
        }
    }

    public static PngImage Read(string path)
    {
        var file = File.ReadAllBytes(path);
        if (!file.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            throw new InvalidDataException($"{path}: not a PNG file");
        }

        int width = 0, height = 0, bytesPerPixel = 0;
        using var compressed = new MemoryStream();
        var at = Signature.Length;
        // A chunk starts with four bytes of length and four of type, so fewer than eight remaining
        // bytes can't begin another one.
        while (at + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            // The 12 bytes are the length, the type and the checksum after the data. The step
            // comes before the switch so that IEND can overwrite the position and end the loop.
            at += 12 + length;
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    var (bitDepth, colorType, interlace) = (data[8], data[9], data[12]);
                    if (bitDepth != 8 || colorType is not (2 or 6) || interlace != 0)
                    {
                        throw new InvalidDataException($"{path}: expected 8-bit RGB or RGBA without interlace, found depth {bitDepth}, colour type {colorType}, interlace {interlace}");
                    }

                    bytesPerPixel = colorType == 6 ? 4 : 3;
                    break;
                // The compressed stream may be split over several IDAT chunks at arbitrary points,
                // so the pieces are joined here and inflated together afterwards.
                case "IDAT":
                    compressed.Write(data);
                    break;
                case "IEND":
                    at = file.Length;
                    break;
            }
        }

        // Still zero only when no IHDR was read, since an accepted header sets it to 3 or 4.
        if (bytesPerPixel == 0)
        {
            throw new InvalidDataException($"{path}: no IHDR chunk");
        }

        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        return new PngImage(width, height, bytesPerPixel, Unfilter(raw.ToArray(), width, height, bytesPerPixel));
    }

    /// <summary>Undoes the per-row filters (none, sub, up, average, Paeth) into plain rows.</summary>
    private static byte[] Unfilter(byte[] filtered, int width, int height, int bytesPerPixel)
    {
        var stride = width * bytesPerPixel;
        // Each filtered row has one extra byte in front for its filter type. A 1280 by 720 RGBA
        // image has a stride of 5120 and so needs 720 * 5121 = 3,687,120 bytes.
        if (filtered.Length < height * (stride + 1))
        {
            throw new InvalidDataException($"image data is {filtered.Length} bytes, expected {height * (stride + 1)}");
        }

        var output = new byte[height * stride];
        for (var row = 0; row < height; row++)
        {
            var filter = filtered[row * (stride + 1)];
            var source = filtered.AsSpan((row * (stride + 1)) + 1, stride);
            var line = output.AsSpan(row * stride, stride);
            // The first row has nothing above it, and the format counts the missing row as zeros.
            var above = row > 0 ? output.AsSpan((row - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // Taken from the decoded line and not from the source, so bytes must be rebuilt
                // from left to right. The first pixel of a row has no left neighbour and uses 0.
                int left = i >= bytesPerPixel ? line[i - bytesPerPixel] : 0;
                int up = above[i];
                int upLeft = i >= bytesPerPixel ? above[i - bytesPerPixel] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"row {row}: unknown filter type {filter}"),
                };
                // The cast keeps the low eight bits, as the filters work modulo 256: 200 + 100
                // gives 300, stored as 44.
                line[i] = (byte)(source[i] + predictor);
            }
        }

        return output;
    }

    private static int Paeth(int left, int up, int upLeft)
    {
        // Picks the neighbour closest to left + up - upLeft, with ties going to left and then to
        // up. For 100, 110 and 105 the estimate is 105, the distances are 5, 5 and 0, and upLeft
        // wins.
        var estimate = left + up - upLeft;
        var toLeft = Math.Abs(estimate - left);
        var toUp = Math.Abs(estimate - up);
        var toUpLeft = Math.Abs(estimate - upLeft);
        return toLeft <= toUp && toLeft <= toUpLeft ? left : toUp <= toUpLeft ? up : upLeft;
    }
}
