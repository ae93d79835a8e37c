// Stack buffers in the per-frame drawing and UI code are always written before they are read, so the runtime's
// zeroing of every stackalloc is wasted work.
[module: System.Runtime.CompilerServices.SkipLocalsInit]
