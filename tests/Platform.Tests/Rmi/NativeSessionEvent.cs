using System.Runtime.InteropServices;

namespace Platform.Tests.Rmi;

/// <summary>The session-event callback as a delegate that is marshalled to a native function pointer.</summary>
[UnmanagedFunctionPointer(CallingConvention.Cdecl)]
internal delegate void NativeSessionEvent(int handler, int sessionType, int eventType, int code, IntPtr serverUrl);
