namespace Storyloom.Saves;

/// <summary>
/// Joins the CRC-32 (gzip's checksum) of two byte runs into the CRC of the two end to end, knowing
/// only the second run's length: how a file made of separately compressed records gets the checksum
/// of its whole content without reading that content again.
/// </summary>
internal static class Crc32Combine
{
    // The reflected CRC-32 polynomial gzip uses.
    private const uint Polynomial = 0xEDB88320;

    /// <summary>The CRC of A then B, from the CRC of A, the CRC of B and the length of B.</summary>
    public static uint Combine(uint first, uint second, long secondLength)
    {
        if (secondLength <= 0)
        {
            return first;
        }

        // Appending zero bits to the first run is a linear map over GF(2); squaring its matrix doubles
        // the number of zero bits it stands for, so the first CRC is moved past the second run's
        // length in a logarithmic number of steps.
        Span<uint> odd = stackalloc uint[32];
        Span<uint> even = stackalloc uint[32];
        odd[0] = Polynomial;
        var row = 1u;
        for (var n = 1; n < 32; n++)
        {
            odd[n] = row;
            row <<= 1;
        }

        Square(even, odd);
        Square(odd, even);
        var crc = first;
        var length = secondLength;
        while (true)
        {
            Square(even, odd);
            if ((length & 1) != 0)
            {
                crc = Times(even, crc);
            }

            length >>= 1;
            if (length == 0)
            {
                break;
            }

            Square(odd, even);
            if ((length & 1) != 0)
            {
                crc = Times(odd, crc);
            }

            length >>= 1;
            if (length == 0)
            {
                break;
            }
        }

        return crc ^ second;
    }

    private static uint Times(ReadOnlySpan<uint> matrix, uint vector)
    {
        var sum = 0u;
        for (var i = 0; vector != 0; i++, vector >>= 1)
        {
            if ((vector & 1) != 0)
            {
                sum ^= matrix[i];
            }
        }

        return sum;
    }

    private static void Square(Span<uint> square, ReadOnlySpan<uint> matrix)
    {
        for (var n = 0; n < 32; n++)
        {
            square[n] = Times(matrix, matrix[n]);
        }
    }
}
