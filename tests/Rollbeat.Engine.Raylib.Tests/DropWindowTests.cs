/*
 * Drops two files on a real window over the X drag-and-drop protocol and checks that the game sees
 * them once, in order and with whole names. The engine runs inside the test method; on its fifth
 * frame Probe starts XdndSource.Drop on a pool thread, which finds the window by its title and
 * talks to it over its own X connection. Probe copies the dropped paths into a shared list, and
 * Drop returns a text saying how far the exchange got. The window closes once both are done, or
 * after 600 frames.
 */
using System.Runtime.InteropServices;
using System.Text;
using Rollbeat.Engine.Core;
using Rollbeat.Engine.Raylib.Window;

namespace Rollbeat.Engine.Raylib.Tests;

public sealed class DropWindowTests
{
    // A drop the way a file manager makes one (the X drag-and-drop protocol, from a connection of
    // its own), so the paths go through the window system's URI list and raylib's copy of it.
    [Fact]
    public async Task FilesDroppedOnTheWindowReachTheGameOnceWithTheirNamesWhole()
    {
        if (!Display.Available)
        {
            Assert.Skip(Display.Unavailable);
        }

        // Drop searches the whole display by title, so a fresh one keeps it from finding another
        // window.
        var title = "drop-" + Guid.NewGuid().ToString("N");
        // The test does not create these files; only their names travel. They hold what an
        // encoding could damage: accents, spaces, a percent sign and a subfolder.
        string[] files = [Path.Combine(Path.GetTempPath(), "Señor Café 100% mix.ogg"), Path.Combine(Path.GetTempPath(), "b", "second song.mp3")];
        var seen = new List<string[]>();
        Task<string>? source = null;
        var engine = new GameEngine();
        // The drop must run off the game's thread: it waits for replies that the window can only
        // give while its frames go on. The ??= keeps a second call from starting another drop.
        engine.RegisterScene("drop", scene => scene.CreateObject("Probe").AddComponent(new Probe(engine, seen, () => source ??= Task.Run(() => XdndSource.Drop(title, files)))));

        // Waiting for both conditions keeps the window alive until the source has its last reply
        // and a frame has seen the files. The 600 frames at 30 a second are about 20 s, longer
        // than the source's own limit of 15 s, so a stuck drop still reports where it stopped.
        using (var host = new WindowHost(new WindowOptions { Title = title, Width = 270, Height = 480, MaxFrames = 600, FrameRate = 30, QuitWhen = () => source is { IsCompleted: true } && seen.Count > 0 }))
        {
            host.Open(engine, withAudio: false);
            engine.LoadSceneNow("drop");
            host.Run(engine);
        }

        Assert.NotNull(source);
        // Other results name the step that failed, and the assertion prints them. An exception in
        // the drop is thrown again by the await.
        Assert.Equal("finished", await source);
        Assert.Equal(files, Assert.Single(seen));
    }

    /// <summary>Starts the drop a few frames in and notes what each frame sees dropped, taking it.</summary>
    private sealed class Probe(GameEngine engine, List<string[]> seen, Action startDrop) : Component
    {
        private int frame;

        protected override void Update()
        {
            // The counter passes 5 once, so the drop is started once.
            if (++frame == 5)
            {
                startDrop();
            }

            if (engine.Input.DroppedFiles.Count > 0)
            {
                // A frame that still finds files adds another entry, so files left in place after
                // the take would break the test's demand for a single one.
                seen.Add([.. engine.Input.DroppedFiles]);
                engine.Input.TakeDroppedFiles();
            }
        }
    }

    /// <summary>The source side of one X drag-and-drop: enter, position, drop, then the URI list on request.</summary>
    private static class XdndSource
    {
        private const string X11 = "libX11.so.6";
        /// <summary>
        /// Event numbers of the X protocol, found in the first four bytes of an event.
        /// </summary>
        private const int SelectionRequest = 30;
        private const int ClientMessage = 33;
        private const int SelectionNotify = 31;

        /// <summary>
        /// Plays the source's part until the target reports the end, refuses, or 15 s pass. The
        /// result is a text for the test to compare.
        /// </summary>
        public static string Drop(string title, IReadOnlyList<string> paths)
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return "no display";
            }

            try
            {
                var root = XDefaultRootWindow(display);
                var target = Find(display, root, title);
                if (target == 0)
                {
                    return "no window named " + title;
                }

                ulong Atom(string name) => XInternAtom(display, name, false);
                var (enter, position, status, drop, finished, selection, copy, uriList) = (Atom("XdndEnter"), Atom("XdndPosition"), Atom("XdndStatus"), Atom("XdndDrop"), Atom("XdndFinished"), Atom("XdndSelection"), Atom("XdndActionCopy"), Atom("text/uri-list"));
                var window = XCreateSimpleWindow(display, root, 0, 0, 1, 1, 0, 0, 0);
                // Ownership comes before the drop because the target fetches the files by asking
                // the selection's owner, which brings the SelectionRequest below to this
                // connection.
                _ = XSetSelectionOwner(display, selection, window, 0);
                // Escapes each path segment by itself so the slashes survive, and ends each URI
                // with CR LF. "100% mix.ogg" becomes "100%25%20mix.ogg".
                var list = Encoding.UTF8.GetBytes(string.Concat(paths.Select(p => "file://" + string.Join('/', p.Split('/').Select(Uri.EscapeDataString)) + "\r\n")));

                // The top byte of the second value is the protocol version, 5. Its lowest bit
                // stays 0, which says the types offered all fit in the three values that follow.
                Send(display, target, enter, window, 5UL << 24, uriList, 0, 0);
                // The point is packed with x in the upper 16 bits and y in the lower: 135 * 65536
                // + 240 = 8847600.
                Send(display, target, position, window, 0, (135UL << 16) | 240UL, 0, copy);
                var ev = new byte[192];
                var deadline = DateTime.UtcNow.AddSeconds(15);
                var dropped = false;
                while (DateTime.UtcNow < deadline)
                {
                    // XNextEvent blocks when nothing is queued, which would put the deadline out
                    // of reach, so the queue is checked first.
                    if (XPending(display) == 0)
                    {
                        Thread.Sleep(5);
                        continue;
                    }

                    _ = XNextEvent(display, ev);
                    var type = BitConverter.ToInt32(ev, 0);
                    // Offset 40 holds the message type only in a client message; in a selection
                    // request the same bytes are the requestor, so the type is compared first.
                    var kind = BitConverter.ToUInt64(ev, 40);
                    if (type == ClientMessage && kind == status && !dropped)
                    {
                        // Bit 0 of the status message's second value says whether the target
                        // accepts the drop.
                        if ((BitConverter.ToUInt64(ev, 64) & 1) == 0)
                        {
                            return "refused";
                        }

                        dropped = true;
                        // Sent only after an accepting status, and once: the flag keeps later
                        // status messages from repeating it.
                        Send(display, target, drop, window, 0, 0, 0, 0);
                    }
                    else if (type == ClientMessage && kind == finished)
                    {
                        return "finished";
                    }
                    else if (type == SelectionRequest)
                    {
                        var (requestor, sel, wanted, property, time) = (BitConverter.ToUInt64(ev, 40), BitConverter.ToUInt64(ev, 48), BitConverter.ToUInt64(ev, 56), BitConverter.ToUInt64(ev, 64), BitConverter.ToUInt64(ev, 72));
                        // The data has to be on the requestor's property before the notification
                        // goes out, since that tells the target to read it. Format 8 makes the
                        // length a count of bytes, and mode 0 replaces what was there.
                        _ = XChangeProperty(display, requestor, property, wanted, 8, 0, list, list.Length);
                        // Laid out as a selection event, whose fields sit eight bytes earlier than
                        // in the request because it has no owner field: the requestor moves from
                        // 40 to 32.
                        var notify = new byte[192];
                        Put(notify, 0, SelectionNotify);
                        Put(notify, 16, 1);
                        Put(notify, 24, (ulong)display);
                        Put(notify, 32, requestor);
                        Put(notify, 40, sel);
                        Put(notify, 48, wanted);
                        Put(notify, 56, property);
                        Put(notify, 64, time);
                        if (XSendEvent(display, requestor, false, 0, notify) == 0)
                        {
                            return "the selection's answer could not be sent";
                        }

                        _ = XFlush(display);
                    }
                }

                return dropped ? "dropped, never finished" : "no status";
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }

        /// <summary>
        /// Builds a client message by the 64-bit layout of Xlib's event: window at 32, message type
        /// at 40, format at 48 and data from 56. Format 32 leaves room for five values, each held
        /// in eight bytes here. The flush sends the request without waiting for a later call.
        /// </summary>
        private static void Send(IntPtr display, ulong target, ulong kind, params ulong[] data)
        {
            var ev = new byte[192];
            Put(ev, 0, ClientMessage);
            Put(ev, 16, 1);
            Put(ev, 24, (ulong)display);
            Put(ev, 32, target);
            Put(ev, 40, kind);
            Put(ev, 48, 32);
            for (var i = 0; i < data.Length; i++)
            {
                Put(ev, 56 + (8 * i), data[i]);
            }

            if (XSendEvent(display, target, false, 0, ev) == 0)
            {
                throw new InvalidOperationException("the X server could not take the drop's event");
            }

            _ = XFlush(display);
        }

        /// <summary>
        /// Searches depth first from the given window and returns the first match, or 0. It has to
        /// go below the root's own children because a window manager may wrap a window in a frame.
        /// </summary>
        private static ulong Find(IntPtr display, ulong window, string title)
        {
            if (XFetchName(display, window, out var name) != 0 && name != IntPtr.Zero)
            {
                var found = Marshal.PtrToStringUTF8(name) == title;
                _ = XFree(name);
                if (found)
                {
                    return window;
                }
            }

            if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0)
            {
                return 0;
            }

            try
            {
                for (var i = 0; i < count; i++)
                {
                    // Window ids in the list are eight bytes each, so child 3 is read at offset
                    // 24.
                    var child = Find(display, (ulong)Marshal.ReadInt64(children, i * 8), title);
                    if (child != 0)
                    {
                        return child;
                    }
                }

                return 0;
            }
            finally
            {
                // Xlib allocates the list and the caller frees it, also when a match returns
                // early. A window without children gives a null pointer.
                if (children != IntPtr.Zero)
                {
                    _ = XFree(children);
                }
            }
        }

        /// <summary>
        /// The overload sets the width written: eight bytes here, four for an int, as the event's C
        /// fields need.
        /// </summary>
        private static void Put(byte[] ev, int at, ulong value) => BitConverter.TryWriteBytes(ev.AsSpan(at), value);

        private static void Put(byte[] ev, int at, int value) => BitConverter.TryWriteBytes(ev.AsSpan(at), value);

        [DllImport(X11)]
        private static extern IntPtr XOpenDisplay(IntPtr name);

        [DllImport(X11)]
        private static extern int XCloseDisplay(IntPtr display);

        [DllImport(X11)]
        private static extern ulong XDefaultRootWindow(IntPtr display);

        /// <summary>
        /// A bool is passed as a four-byte integer by default, which matches Xlib's Bool; ulong
        /// matches its unsigned long on 64-bit Linux.
        /// </summary>
        [DllImport(X11)]
        private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);

        [DllImport(X11)]
        private static extern ulong XCreateSimpleWindow(IntPtr display, ulong parent, int x, int y, uint width, uint height, uint border, ulong borderColour, ulong background);

        [DllImport(X11)]
        private static extern int XSetSelectionOwner(IntPtr display, ulong selection, ulong owner, ulong time);

        [DllImport(X11)]
        private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, byte[] ev);

        [DllImport(X11)]
        private static extern int XFlush(IntPtr display);

        [DllImport(X11)]
        private static extern int XPending(IntPtr display);

        /// <summary>
        /// Writes a whole event into the array, so it must hold the 192 bytes of Xlib's 64-bit
        /// event union.
        /// </summary>
        [DllImport(X11)]
        private static extern int XNextEvent(IntPtr display, byte[] ev);

        [DllImport(X11)]
        private static extern int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, byte[] data, int count);

        [DllImport(X11)]
        private static extern int XFetchName(IntPtr display, ulong window, out IntPtr name);

        [DllImport(X11)]
        private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

        [DllImport(X11)]
        private static extern int XFree(IntPtr data);
    }
}
