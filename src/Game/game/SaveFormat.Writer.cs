/*
 * Builds the byte stream of a save in memory, one value at a time, with multi-byte numbers in
 * little-endian order. SaveFormat.Write creates one instance per save and shares it with
 * ExtraWriter, so bytes land in exactly the order of their calls. Nothing already written can be
 * patched, so counts and ids must be known before they are written.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Arcstar.Game;

public static partial class SaveFormat
{
    private sealed class Writer
    {
        private readonly MemoryStream _out = new(3072);
        /// <summary>
        /// Scratch space reused by Int, Long and Short, which each copy out only the bytes they
        /// filled.
        /// </summary>
        private readonly byte[] _int = new byte[8];

        public void Byte(byte b) => _out.WriteByte(b);

        public void Bool(bool b) => _out.WriteByte(b ? (byte)1 : (byte)0);

        public void Int(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(_int, v);
            _out.Write(_int, 0, 4);
        }

        private void Long(long v)
        {
            BinaryPrimitives.WriteInt64LittleEndian(_int, v);
            _out.Write(_int, 0, 8);
        }

        private void Short(short v)
        {
            BinaryPrimitives.WriteInt16LittleEndian(_int, v);
            _out.Write(_int, 0, 2);
        }

        /// <summary>A primitive value as the format stores it for its type (<see cref="PrimitiveCode"/>).</summary>
        public void Primitive(object value)
        {
            // Writes no type code, so callers must do that first; the types handled here must
            // match those in PrimitiveCode.
            switch (value)
            {
                case bool v: Bool(v); break;
                case byte v: Byte(v); break;
                case sbyte v: Byte(unchecked((byte)v)); break;
                // Takes one to three bytes, with no length before them.
                case char v: _out.Write(Encoding.UTF8.GetBytes(v.ToString())); break;
                case short v: Short(v); break;
                case ushort v: Short(unchecked((short)v)); break;
                case int v: Int(v); break;
                case uint v: Int(unchecked((int)v)); break;
                case long v: Long(v); break;
                case ulong v: Long(unchecked((long)v)); break;
                case float v: Int(BitConverter.SingleToInt32Bits(v)); break;
                case double v: Long(BitConverter.DoubleToInt64Bits(v)); break;
                // Invariant culture keeps the decimal separator independent of the machine's
                // settings.
                case decimal v: String(v.ToString(CultureInfo.InvariantCulture)); break;
                case TimeSpan v: Long(v.Ticks); break;
                // 62 bits of ticks, then the kind in the top two.
                case DateTime v: Long(v.Ticks | (long)v.Kind << 62); break;
                default: throw new ArgumentException($"{value.GetType().Name} is not a primitive of the format", nameof(value));
            }
        }

        /// <summary>A LengthPrefixedString: the UTF-8 byte count in 7-bit groups, low group first, then the bytes.</summary>
        public void String(string s)
        {
            byte[] bytes = Encoding.UTF8.GetBytes(s);
            uint n = (uint)bytes.Length;
            // The high bit marks that another group follows: 300 bytes gives 0xAC, then 0x02. An
            // empty string skips the loop and writes a single 0.
            while (n >= 0x80)
            {
                _out.WriteByte((byte)(n | 0x80));
                n >>= 7;
            }
            _out.WriteByte((byte)n);
            _out.Write(bytes);
        }

        public byte[] ToArray() => _out.ToArray();
    }
}
