#!/usr/bin/env python3
"""Prints the wall time at which a window of process PID first shows a drawn (not all-black) picture.

Polls the X server with XGetImage on a few points of the window; needs DISPLAY. Gives up after 30 s.
"""
import ctypes, ctypes.util, subprocess, sys, time

pid = sys.argv[1]
x11 = ctypes.cdll.LoadLibrary(ctypes.util.find_library("X11"))
x11.XOpenDisplay.restype = ctypes.c_void_p
x11.XGetImage.restype = ctypes.c_void_p
x11.XGetImage.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_int, ctypes.c_uint, ctypes.c_uint, ctypes.c_ulong, ctypes.c_int]
x11.XGetPixel.argtypes = [ctypes.c_void_p, ctypes.c_int, ctypes.c_int]
x11.XGetPixel.restype = ctypes.c_ulong
x11.XDestroyImage.argtypes = [ctypes.c_void_p]
class XErr(ctypes.Structure): pass
HANDLER = ctypes.CFUNCTYPE(ctypes.c_int, ctypes.c_void_p, ctypes.c_void_p)
ignore = HANDLER(lambda d, e: 0)
x11.XSetErrorHandler(ignore)
dpy = x11.XOpenDisplay(None)
deadline = time.time() + 30
win = None
while time.time() < deadline:
    if win is None:
        r = subprocess.run(["xdotool", "search", "--pid", pid], capture_output=True, text=True)
        ids = r.stdout.split()
        if ids: win = int(ids[-1])
        else: time.sleep(0.01); continue
    img = x11.XGetImage(dpy, win, 0, 0, 64, 64, 0xFFFFFFFF, 2)
    if img:
        lit = any(x11.XGetPixel(img, x, y) & 0xFFFFFF for x in range(0, 64, 8) for y in range(0, 64, 8))
        x11.XDestroyImage(img)
        if lit:
            print(f"{time.time():.3f}")
            sys.exit(0)
    time.sleep(0.005)
print("none")
sys.exit(1)
