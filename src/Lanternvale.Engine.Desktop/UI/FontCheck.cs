/*
 * Walks a font's bytes once, before anything draws with them, and throws on the first table that
 * does not hold together. Check wraps the bytes and the file name in a Font, and Run drives the
 * rest: header and directory first, then the counts in the fixed-size tables, then outlines,
 * character maps and kerning. That order matters, since the glyph count and the glyph offsets
 * found early bound what the later steps accept. Positions are absolute in the file, so an offset
 * stored in a table has the start it is relative to added before it is read. Nothing is returned:
 * finishing without an exception is the pass.
 */
using System.Buffers.Binary;
using Lanternvale.Engine.Data;

namespace Lanternvale.Engine.Desktop.UI;

/// <summary>
/// Reads a TrueType font the way the rasterizer will and checks that every read lands inside the
/// table it belongs to: the rasterizer trusts the file entirely, so a damaged one would take the
/// whole process down. A font that fails is a content error naming the file and the table.
/// </summary>
/// <remarks>
/// What is read, as the rasterizer reads it: the table directory; "head", "hhea", "maxp"; the metrics
/// of every glyph ("hmtx"); every glyph's outline through "loca" and "glyf", simple or made of others;
/// the Unicode character maps of "cmap" (every code point of a 16-bit map, every group of a 32-bit
/// one), which must name glyphs that exist; and the kerning of "kern" or of "GPOS" pair adjustments.
/// </remarks>
public static class FontCheck
{
    const int MaxComponentDepth = 16;
    const uint TrueTypeVersion = 0x00010000, AppleTrueType = 0x74727565;   // 'true'

    /// <summary>Throws a <see cref="ContentException"/> naming <paramref name="file"/> when the font cannot be used safely.</summary>
    public static void Check(ReadOnlySpan<byte> font, string file)
    {
        var f = new Font(font, file);
        f.Run();
    }

    /// <summary>
    /// A ref struct because it holds a span; it lives on the stack for one check and copies none of
    /// the font.
    /// </summary>
    readonly ref struct Font
    {
        readonly ReadOnlySpan<byte> _data;
        readonly string _file;

        public Font(ReadOnlySpan<byte> data, string file)
        {
            _data = data;
            _file = file;
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers write the throw themselves
        /// and the compiler sees that the path ends there.
        /// </summary>
        ContentException Fault(string table, string problem) => new(_file, table, problem);

        // ---- the directory ----------------------------------------------------------------------------

        public void Run()
        {
            // The header is 12 bytes: the version at 0, the table count at 4, and search fields
            // that are not read here.
            if (_data.Length < 12) throw Fault("", "is not a TrueType font (too short for its header).");
            uint version = U32(0);
            if (version == 0x4F54544F) throw Fault("", "has PostScript outlines ('OTTO'); only TrueType outlines are drawn.");
            if (version == 0x74746366) throw Fault("", "is a font collection; one font a file is drawn.");
            if (version != TrueTypeVersion && version != AppleTrueType) throw Fault("", "is not a TrueType font.");
            int tables = U16(4);
            // Each directory record takes 16 bytes, so 10 tables need 12 + 160 = 172 bytes. Find
            // relies on this and reads records without a length check of its own.
            if (tables == 0 || 12 + 16L * tables > _data.Length) throw Fault("", $"its table directory ({tables} tables) does not fit in the file.");

            // The least lengths cover the fixed fields read below, such as the 16-bit value at 34
            // in "hhea". Tables given 0 depend on counts not yet known and are measured later.
            // "kern" and "GPOS" go through Find because a font may lack them.
            var head = Table("head", 54, tables);
            var hhea = Table("hhea", 36, tables);
            var maxp = Table("maxp", 6, tables);
            var hmtx = Table("hmtx", 0, tables);
            var cmap = Table("cmap", 4, tables);
            var loca = Table("loca", 0, tables);
            var glyf = Table("glyf", 0, tables);
            var kern = Find("kern", tables);
            var gpos = Find("GPOS", tables);

            if (U32(head.Start + 12) != 0x5F0F3CF5) throw Fault("head", "has not the table's magic number.");
            int unitsPerEm = U16(head.Start + 18);
            if (unitsPerEm < 16 || unitsPerEm > 16384) throw Fault("head", $"units per em {unitsPerEm} lie outside 16 to 16384.");
            // Read unsigned, so a negative format shows up as a large number and is refused by the
            // same comparison.
            int locaFormat = U16(head.Start + 50);
            if (locaFormat > 1) throw Fault("head", $"index-to-location format {locaFormat} is neither 0 nor 1.");

            int glyphs = U16(maxp.Start + 4);
            if (glyphs == 0) throw Fault("maxp", "counts no glyphs.");
            // The descent normally lies below the baseline and is negative: 800 and -200 give a
            // height of 1000. Zero or less is refused.
            if (S16(hhea.Start + 4) - S16(hhea.Start + 6) <= 0) throw Fault("hhea", "its ascent and descent leave no line height.");
            int longMetrics = U16(hhea.Start + 34);
            if (longMetrics == 0 || longMetrics > glyphs) throw Fault("hhea", $"{longMetrics} horizontal metrics for {glyphs} glyphs.");
            // The first entries hold an advance and a bearing, 4 bytes; the remaining glyphs hold
            // only a 2-byte bearing. With 3 long metrics and 5 glyphs that is 12 + 4 = 16 bytes.
            if (hmtx.Length < 4L * longMetrics + 2L * (glyphs - longMetrics)) throw Fault("hmtx", "is shorter than the metrics of every glyph.");

            // The offsets come first because CheckGlyphs slices the glyph table with them and
            // trusts them to be in order and within it.
            var offsets = GlyphOffsets(loca, locaFormat, glyphs, glyf);
            CheckGlyphs(glyf, offsets, glyphs, unitsPerEm);
            CheckCharacterMaps(cmap, glyphs);
            // Pair positioning takes precedence: with a "GPOS" table present, "kern" is not looked
            // at.
            if (gpos.Exists) CheckPairPositioning(gpos, glyphs);
            else if (kern.Exists) CheckKerning(kern);
        }

        /// <summary>
        /// A table's place in the file. A length of -1 marks a table that is absent, so an empty
        /// table of length 0 still counts as existing.
        /// </summary>
        readonly record struct Extent(int Start, int Length)
        {
            public bool Exists => Length >= 0;
            public int End => Start + Length;
        }

        // The rasterizer takes the first entry of a tag, as this does.
        Extent Find(string tag, int tables)
        {
            // Packs the four letters as the file stores them, first letter highest: "head" becomes
            // 0x68656164 and can be compared with one 32-bit read.
            uint wanted = (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
            for (int i = 0; i < tables; i++)
            {
                int record = 12 + 16 * i;
                if (U32(record) != wanted) continue;
                // Start and length are unsigned 32-bit values; adding them as longs keeps a huge
                // pair from wrapping round to a small sum. Once the sum fits the file, both also
                // fit an int, which makes the casts below lossless.
                long start = U32(record + 8), length = U32(record + 12);
                if (start + length > _data.Length) throw Fault(tag, $"the table ({length} bytes at {start}) runs past the end of the file.");
                return new Extent((int)start, (int)length);
            }
            return new Extent(0, -1);
        }

        /// <summary>
        /// Find for a table the font must have, with at least the given number of bytes, so callers
        /// can read its fixed fields directly.
        /// </summary>
        Extent Table(string tag, int least, int tables)
        {
            var span = Find(tag, tables);
            if (!span.Exists) throw Fault(tag, "the table is missing.");
            if (span.Length < least) throw Fault(tag, $"the table is {span.Length} bytes, less than its {least}.");
            return span;
        }

        // ---- outlines ---------------------------------------------------------------------------------

        int[] GlyphOffsets(Extent loca, int format, int glyphs, Extent glyf)
        {
            // There is one offset more than there are glyphs, because a glyph ends where the next
            // begins. Three glyphs need four offsets: 8 bytes in format 0, 16 in format 1.
            long need = (glyphs + 1L) * (format == 0 ? 2 : 4);
            if (loca.Length < need) throw Fault("loca", $"holds fewer than the {glyphs + 1} offsets of {glyphs} glyphs.");
            var offsets = new int[glyphs + 1];
            for (int g = 0; g <= glyphs; g++)
            {
                // Format 0 stores half the offset in 16 bits, so a stored 50 means byte 100;
                // format 1 stores the byte offset itself.
                long at = format == 0 ? 2L * U16(loca.Start + 2 * g) : U32(loca.Start + 4 * g);
                // An offset equal to the table's length is allowed: it is where the last glyph
                // ends.
                if (at > glyf.Length) throw Fault("loca", $"glyph {g} starts past the end of the glyph table.");
                // Equal neighbours are allowed and mean a glyph without an outline. Refusing a
                // falling offset keeps every glyph's length from being negative.
                if (g > 0 && at < offsets[g - 1]) throw Fault("loca", $"glyph {g} starts before glyph {g - 1}.");
                offsets[g] = (int)at;
            }
            return offsets;
        }

        void CheckGlyphs(Extent glyf, int[] offsets, int glyphs, int unitsPerEm)
        {
            // components, found as each glyph is read; checked for cycles and depth once all are read
            var parts = new List<int>?[glyphs];
            int limit = 8 * unitsPerEm;   // a glyph far larger than its em would ask for a bitmap the size of a wall
            for (int g = 0; g < glyphs; g++)
            {
                int start = glyf.Start + offsets[g], end = glyf.Start + offsets[g + 1];
                if (start == end) continue;   // no outline (a space)
                string where = "glyf";
                // The header is 10 bytes: the contour count and the four sides of the box, 16 bits
                // each.
                if (end - start < 10) throw Fault(where, $"glyph {g} is shorter than its header.");
                // The sign picks the layout: positive for contours of its own, negative for a
                // glyph built from others. With zero contours nothing after the header is read.
                int contours = S16(start);
                int xMin = S16(start + 2), yMin = S16(start + 4), xMax = S16(start + 6), yMax = S16(start + 8);
                if (xMin > xMax || yMin > yMax) throw Fault(where, $"glyph {g} has a box turned inside out.");
                if (xMax - xMin > limit || yMax - yMin > limit) throw Fault(where, $"glyph {g} is {xMax - xMin} by {yMax - yMin} units, more than eight ems.");
                if (contours > 0) SimpleGlyph(g, start, end, contours);
                else if (contours < 0) parts[g] = CompositeGlyph(g, start, end, glyphs);
            }
            // Shared by all the walks below, so a glyph finished in one walk is not gone through
            // again in the next.
            var state = new byte[glyphs];   // 0 unseen, 1 on the path, 2 done
            for (int g = 0; g < glyphs; g++) Walk(g, parts, state, 0);
        }

        /// <summary>
        /// Moves a position through the glyph's data in file order and checks it against the
        /// glyph's end at each stage. Coordinates are only measured, not read, since their sizes
        /// follow from the flags.
        /// </summary>
        void SimpleGlyph(int g, int start, int end, int contours)
        {
            int ends = start + 10;
            // Two bytes for each contour end, plus the two of the instruction length read after
            // the loop.
            Need(ends + 2 * contours + 2, end, g, "its contour ends");
            // Contour ends are point indices and must rise strictly. Starting at -1 lets the first
            // contour end at point 0.
            int previous = -1;
            for (int c = 0; c < contours; c++)
            {
                int last = U16(ends + 2 * c);
                if (last <= previous) throw Fault("glyf", $"glyph {g}: contour {c} ends before the one before it.");
                previous = last;
            }
            // The last index gives the count: contours ending at 3 and 7 make 8 points.
            int points = previous + 1;
            int instructions = U16(ends + 2 * contours);
            int at = ends + 2 * contours + 2 + instructions;
            Need(at, end, g, "its instructions");

            // flags with their repeats, then the x and the y of every point
            Span<byte> flags = points <= 1024 ? stackalloc byte[points] : new byte[points];
            // A flag with bit 8 set is followed by a count of further copies: a count of 3 covers
            // four points. Copies beyond the last point are dropped, so the flag array cannot be
            // overrun.
            for (int i = 0; i < points;)
            {
                Need(at + 1, end, g, "its flags");
                byte flag = _data[at++];
                int repeat = 1;
                if ((flag & 8) != 0)
                {
                    Need(at + 1, end, g, "its flags");
                    repeat += _data[at++];
                }
                for (int r = 0; r < repeat && i < points; r++) flags[i++] = flag;
            }
            // An x takes one byte with bit 2 set, none with only bit 16 set, and otherwise two.
            // Flags 2, 16 and 0 add 1 + 0 + 2 = 3 bytes.
            for (int i = 0; i < points; i++) at += (flags[i] & 2) != 0 ? 1 : (flags[i] & 16) != 0 ? 0 : 2;
            Need(at, end, g, "its x coordinates");
            // The y coordinates follow the same scheme with bits 4 and 32, starting where the x
            // coordinates stopped.
            for (int i = 0; i < points; i++) at += (flags[i] & 4) != 0 ? 1 : (flags[i] & 32) != 0 ? 0 : 2;
            Need(at, end, g, "its y coordinates");
        }

        /// <summary>
        /// Returns the glyph numbers this one is built from. They are only collected here, because
        /// a cycle can be seen only when the parts of other glyphs are known too; Walk looks for it
        /// afterwards.
        /// </summary>
        List<int> CompositeGlyph(int g, int start, int end, int glyphs)
        {
            var parts = new List<int>();
            int at = start + 10;
            while (true)
            {
                Need(at + 4, end, g, "a component");
                int flags = U16(at), part = U16(at + 2);
                at += 4;
                // Also keeps Walk in range, which uses these numbers as array indices.
                if (part >= glyphs) throw Fault("glyf", $"glyph {g} is made of glyph {part}, which does not exist.");
                // placed by matching points: the rasterizer cannot place it
                if ((flags & 2) == 0) throw Fault("glyf", $"glyph {g} places a component by matching points.");
                // The placement is two 16-bit values or two bytes, then an optional transform of
                // 2, 4 or 8 bytes. Flags 0x2B mean wide values, one scale and another component to
                // follow: 4 + 4 + 2 = 10 bytes in all.
                at += (flags & 1) != 0 ? 4 : 2;
                if ((flags & 8) != 0) at += 2;
                else if ((flags & 0x40) != 0) at += 4;
                else if ((flags & 0x80) != 0) at += 8;
                Need(at, end, g, "a component's placement");
                parts.Add(part);
                // Bit 0x20 announces another component; the first one without it ends the list.
                if ((flags & 0x20) == 0) return parts;
                if (parts.Count > 1024) throw Fault("glyf", $"glyph {g} has more than 1024 components.");
            }
        }

        // A glyph made of itself, or nested past the depth the rasterizer's recursion can bear, is refused.
        void Walk(int g, List<int>?[] parts, byte[] state, int depth)
        {
            // A glyph with no parts list is simple or empty and is done at once. Finished glyphs
            // leave here as well, so a part shared by many glyphs is not mistaken for a cycle.
            if (state[g] == 2 || parts[g] is not { } made) { state[g] = 2; return; }
            // Meeting a glyph still on the path means a cycle: 5 made of 7 made of 5 marks both,
            // then finds 5 marked again.
            if (state[g] == 1) throw Fault("glyf", $"glyph {g} is made of itself.");
            // This bounds the recursion of this method as well.
            if (depth > MaxComponentDepth) throw Fault("glyf", $"glyph {g} nests components deeper than {MaxComponentDepth}.");
            state[g] = 1;
            foreach (var part in made) Walk(part, parts, state, depth + 1);
            state[g] = 2;
        }

        /// <summary>
        /// Takes the position just past the bytes wanted, so ending exactly at the glyph's end
        /// passes.
        /// </summary>
        void Need(int at, int end, int g, string what)
        {
            if (at > end) throw Fault("glyf", $"glyph {g}: {what} run past the glyph's end.");
        }

        // ---- character maps ---------------------------------------------------------------------------

        void CheckCharacterMaps(Extent cmap, int glyphs)
        {
            int records = U16(cmap.Start + 2);
            // The table header is 4 bytes and each record 8: platform, encoding and a 32-bit
            // offset from the start of "cmap".
            if (4 + 8L * records > cmap.Length) throw Fault("cmap", "its encoding records run past the table.");
            bool found = false;
            for (int i = 0; i < records; i++)
            {
                int record = cmap.Start + 4 + 8 * i;
                int platform = U16(record), encoding = U16(record + 2);
                // the maps the rasterizer reads: any Unicode one, and Windows' Unicode ones
                if (platform != 0 && !(platform == 3 && encoding is 1 or 10)) continue;
                long offset = U32(record + 4);
                // Four bytes must fit so that CheckMap can read the map's format and the 16-bit
                // field after it.
                if (offset + 4 > cmap.Length) throw Fault("cmap", $"map {i} starts past the table.");
                CheckMap(cmap, (int)offset, glyphs, $"cmap map {i}");
                found = true;
            }
            if (!found) throw Fault("cmap", "has no Unicode map.");
        }

        void CheckMap(Extent cmap, int offset, int glyphs, string where)
        {
            int map = cmap.Start + offset;
            int format = U16(map);
            // Counted to the end of the whole "cmap" table, not by the length the map gives for
            // itself.
            long room = cmap.End - map;
            switch (format)
            {
                case 0:
                {
                    int bytes = U16(map + 2);
                    if (bytes > room) throw Fault(where, "runs past the table.");
                    // A 6-byte header, then one glyph byte for each character, so a length of 262
                    // covers characters 0 to 255.
                    for (int c = 0; c + 6 < bytes; c++)
                        if (_data[map + 6 + c] >= glyphs) throw Fault(where, $"maps {c} to glyph {_data[map + 6 + c]}, which does not exist.");
                    break;
                }
                case 6:
                {
                    if (room < 10) throw Fault(where, "runs past the table.");
                    int count = U16(map + 8);
                    // A 10-byte header, then a 16-bit glyph number for each character of one
                    // unbroken run.
                    if (10 + 2L * count > room) throw Fault(where, "runs past the table.");
                    for (int i = 0; i < count; i++)
                        if (U16(map + 10 + 2 * i) >= glyphs) throw Fault(where, $"maps a character to glyph {U16(map + 10 + 2 * i)}, which does not exist.");
                    break;
                }
                case 4: SegmentMap(map, room, glyphs, where); break;
                case 12:
                case 13:
                {
                    if (room < 16) throw Fault(where, "runs past the table.");
                    long groups = U32(map + 12);
                    // The group count is a full 32-bit value, so the product is taken as a long.
                    // Passing this also limits the count to what the file can hold, which the int
                    // loop below needs.
                    if (16 + 12 * groups > room) throw Fault(where, "its groups run past the table.");
                    for (int i = 0; i < groups; i++)
                    {
                        int group = map + 16 + 12 * i;
                        long first = U32(group), last = U32(group + 4), glyph = U32(group + 8);
                        if (first > last) throw Fault(where, $"group {i} ends before it starts.");
                        // Format 12 gives consecutive glyphs to a group, format 13 one glyph to
                        // all of it. Characters 65 to 90 from glyph 36 reach glyph 61 in format 12
                        // and stay at 36 in format 13. Only the highest needs comparing.
                        long highest = format == 12 ? glyph + (last - first) : glyph;
                        if (highest >= glyphs) throw Fault(where, $"group {i} maps to glyph {highest}, which does not exist.");
                    }
                    break;
                }
                // other formats the rasterizer answers with "no glyph" without reading them
            }
        }

        // The 16-bit segment map is searched with the header's own search values: they must agree with
        // its segment count, and every code point must find its glyph inside the map.
        void SegmentMap(int map, long room, int glyphs, string where)
        {
            if (room < 14) throw Fault(where, "runs past the table.");
            // The field holds twice the segment count.
            int segments = U16(map + 6) / 2;
            if (segments == 0) throw Fault(where, "has no segments.");
            // A 14-byte header, four 16-bit arrays with one entry a segment, and one spare 16-bit
            // word after the first array: 3 segments need 14 + 24 + 2 = 40 bytes.
            if (14 + 8L * segments + 2 > room) throw Fault(where, "its segments run past the table.");
            int range = 2;
            int selector = 0;
            // Finds the largest power of two not above twice the segment count, and how often 2
            // was doubled to reach it. Five segments give 10, so the range is 8, the selector 2
            // and the remainder 2.
            while (range * 2 <= 2 * segments) { range *= 2; selector++; }
            if (U16(map + 8) != range || U16(map + 10) != selector || U16(map + 12) != 2 * segments - range)
                throw Fault(where, "its search values do not fit its segment count.");
            // The arrays lie one after another; the extra 2 steps over the spare word between the
            // ends and the starts.
            int endCount = map + 14, startCount = endCount + 2 * segments + 2, delta = startCount + 2 * segments, rangeOffset = delta + 2 * segments;
            int limit = (int)(map + room);
            for (int s = 0; s < segments; s++)
            {
                int first = U16(startCount + 2 * s), last = U16(endCount + 2 * s);
                if (first > last) continue;   // never matched: the search sees no code point in it
                int offset = U16(rangeOffset + 2 * s);
                if (offset == 0)
                {
                    // The glyph is the code point plus the delta, modulo 65536: 65 with delta -29
                    // gives 36, and 65535 with delta 1 wraps to 0. The counter is an int, so a
                    // segment ending at 65535 still ends the loop.
                    for (int c = first; c <= last; c++)
                        if ((ushort)(c + S16(delta + 2 * s)) >= glyphs)
                            throw Fault(where, $"maps {c} to glyph {(ushort)(c + S16(delta + 2 * s))}, which does not exist.");
                    continue;
                }
                for (int c = first; c <= last; c++)
                {
                    // The offset counts from the place of its own array entry, not from the map's
                    // start, and each further code point moves on by one 16-bit glyph number.
                    long at = rangeOffset + 2L * s + offset + 2L * (c - first);
                    if (at + 2 > limit) throw Fault(where, $"the glyph of {c} lies past the map.");
                    if (U16((int)at) >= glyphs) throw Fault(where, $"maps {c} to glyph {U16((int)at)}, which does not exist.");
                }
            }
        }

        // ---- kerning ----------------------------------------------------------------------------------

        void CheckKerning(Extent kern)
        {
            if (kern.Length < 4) throw Fault("kern", "is shorter than its header.");
            // A table that counts no subtables has no pairs to check.
            if (U16(kern.Start + 2) == 0) return;
            if (kern.Length < 18) throw Fault("kern", "is shorter than its first subtable's header.");
            if (U16(kern.Start + 8) != 1) return;   // not horizontal pairs: read no further
            int pairs = U16(kern.Start + 10);
            // 4 bytes of table header and 14 of subtable header come before the pairs, at 6 bytes
            // each: 100 pairs need 618 bytes.
            if (18 + 6L * pairs > kern.Length) throw Fault("kern", $"its {pairs} pairs run past the table.");
        }

        void CheckPairPositioning(Extent gpos, int glyphs)
        {
            const string where = "GPOS";
            if (gpos.Length < 10) throw Fault(where, "is shorter than its header.");
            if (U16(gpos.Start) != 1 || U16(gpos.Start + 2) != 0) return;   // a version the rasterizer leaves alone
            // Offsets here are nested: the lookup list counts from the table, a lookup from the
            // list, and a subtable from its lookup.
            int list = gpos.Start + U16(gpos.Start + 8);
            // The count must be in range before it is read, and only then can the array it sizes
            // be checked; the checks below follow the same two steps.
            In(gpos, list, 2, "its lookup list");
            int lookups = U16(list);
            In(gpos, list, 2 + 2 * lookups, "its lookup list");
            for (int i = 0; i < lookups; i++)
            {
                int lookup = list + U16(list + 2 + 2 * i);
                In(gpos, lookup, 6, $"lookup {i}");
                if (U16(lookup) != 2) continue;   // only pair adjustments are read
                int subtables = U16(lookup + 4);
                In(gpos, lookup, 6 + 2 * subtables, $"lookup {i}");
                for (int t = 0; t < subtables; t++) PairSubtable(gpos, lookup + U16(lookup + 6 + 2 * t), glyphs, $"lookup {i} subtable {t}");
            }
        }

        void PairSubtable(Extent gpos, int table, int glyphs, string what)
        {
            In(gpos, table, 8, what);
            int format = U16(table);
            int coverage = table + U16(table + 2);
            // The coverage table turns a first glyph into an index, so its highest index decides
            // how many pair sets must exist.
            int highest = Coverage(gpos, coverage, what);
            if (format is not (1 or 2)) return;
            // only this value layout is read; any other ends the search at once
            if (U16(table + 4) != 4 || U16(table + 6) != 0) return;
            if (format == 1)
            {
                In(gpos, table, 10, what);
                int sets = U16(table + 8);
                // An empty coverage gives -1, which passes even with no pair sets.
                if (highest >= sets) throw Fault("GPOS", $"{what}: its coverage names pair set {highest} of {sets}.");
                In(gpos, table, 10 + 2 * sets, what);
                for (int s = 0; s < sets; s++)
                {
                    int set = table + U16(table + 10 + 2 * s);
                    In(gpos, set, 2, what);
                    // A set is a 16-bit count, then 4 bytes a pair: the second glyph and its
                    // single 16-bit value.
                    In(gpos, set, 2 + 4 * U16(set), what);
                }
                return;
            }
            In(gpos, table, 16, what);
            ClassDefinition(gpos, table + U16(table + 8), what);
            ClassDefinition(gpos, table + U16(table + 10), what);
            int first = U16(table + 12), second = U16(table + 14);
            // Format 2 ends in a grid of 16-bit values, one for each pair of classes: 10 by 12
            // classes need 16 + 240 = 256 bytes. The long keeps two large counts from overflowing
            // the product.
            In(gpos, table, 16 + 2L * first * second, what);
        }

        /// <summary>Checks a coverage table; returns the highest coverage index it can give (-1 for none).</summary>
        int Coverage(Extent gpos, int coverage, string what)
        {
            In(gpos, coverage, 4, what + " coverage");
            int format = U16(coverage), count = U16(coverage + 2);
            if (format == 1)
            {
                In(gpos, coverage, 4 + 2 * count, what + " coverage");
                // In format 1 a glyph's index is its position in the list, so an empty list gives
                // -1.
                return count - 1;
            }
            if (format != 2) throw Fault("GPOS", $"{what}: coverage format {format} is neither 1 nor 2.");
            In(gpos, coverage, 4 + 6 * count, what + " coverage");
            int highest = -1;
            for (int r = 0; r < count; r++)
            {
                int range = coverage + 4 + 6 * r;
                int first = U16(range), last = U16(range + 2);
                if (first > last) throw Fault("GPOS", $"{what}: coverage range {r} ends before it starts.");
                // A range gives its first glyph a starting index and counts up from there: glyphs
                // 10 to 19 starting at 5 reach index 14. Ranges need not be in index order, hence
                // the maximum.
                highest = Math.Max(highest, U16(range + 4) + last - first);
            }
            return highest;
        }

        void ClassDefinition(Extent gpos, int classes, string what)
        {
            In(gpos, classes, 4, what + " classes");
            int format = U16(classes);
            if (format == 1)
            {
                In(gpos, classes, 6, what + " classes");
                // Format 1 lists a 16-bit class for each glyph of one run, its count at 4. Format
                // 2 has its count at 2 and 6-byte ranges.
                In(gpos, classes, 6 + 2 * U16(classes + 4), what + " classes");
            }
            else if (format == 2) In(gpos, classes, 4 + 6 * U16(classes + 2), what + " classes");
            else throw Fault("GPOS", $"{what}: class format {format} is neither 1 nor 2.");
        }

        /// <summary>
        /// Unlike Need, this takes a start and a length, and it holds the read to the table rather
        /// than to the file.
        /// </summary>
        void In(Extent table, int at, long length, string what)
        {
            if (at < table.Start || at + length > table.End) throw Fault("GPOS", $"{what} runs past the table.");
        }

        // ---- reading ----------------------------------------------------------------------------------

        int U16(int at) => at >= 0 && at + 2 <= _data.Length ? BinaryPrimitives.ReadUInt16BigEndian(_data[at..]) : throw Past(at);
        /// <summary>
        /// For values that may be negative, such as box sides, contour counts and deltas: bytes FF
        /// FE read as -2.
        /// </summary>
        int S16(int at) => at >= 0 && at + 2 <= _data.Length ? BinaryPrimitives.ReadInt16BigEndian(_data[at..]) : throw Past(at);
        uint U32(int at) => at >= 0 && at + 4 <= _data.Length ? BinaryPrimitives.ReadUInt32BigEndian(_data[at..]) : throw Past(at);

        /// <summary>
        /// Reached when a position got by the table checks but lies outside the file. No table is
        /// named, because a bare position does not tell which one it came from.
        /// </summary>
        ContentException Past(int at) => Fault("", $"a read at {at} runs past the end of the file.");
    }
}
