/* tap-pixels: how long after a press the player sees it. Sends a button press and release with XTest at a point
 * of a window, then reads a region of that window from the X server until its pixels change, and prints one line
 * per tap: "tap-pixels-ms X frames K" (K: X in frames of the given rate, rounded up).
 *
 *   tap-pixels WINDOW X Y REGION_X REGION_Y REGION_W REGION_H [--taps N] [--gap-ms G] [--rate HZ] [--timeout-ms T]
 *
 * The time runs from the release (the game counts a tap at the release) to the first read that differs from the
 * read before the press. Built by bench/run.sh with cc; needs only libX11 and libXtst. */
#include <X11/Xlib.h>
#include <X11/Xutil.h>
#include <math.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <time.h>

/* libXtst's two calls, declared here so that building needs no extra headers. */
extern int XTestFakeButtonEvent(Display *, unsigned int, int, unsigned long);
extern int XTestFakeMotionEvent(Display *, int, int, int, unsigned long);

static double now_ms(void) {
    struct timespec t;
    clock_gettime(CLOCK_MONOTONIC, &t);
    return t.tv_sec * 1e3 + t.tv_nsec / 1e6;
}

static void sleep_ms(double ms) {
    struct timespec t = {(time_t)(ms / 1000), (long)(fmod(ms, 1000) * 1e6)};
    nanosleep(&t, NULL);
}

int main(int argc, char **argv) {
    if (argc < 8) {
        fprintf(stderr, "usage: tap-pixels WINDOW X Y REGION_X REGION_Y REGION_W REGION_H [--taps N] [--gap-ms G] [--rate HZ] [--timeout-ms T]\n");
        return 2;
    }
    Window window = strtoul(argv[1], NULL, 0);
    int x = atoi(argv[2]), y = atoi(argv[3]);
    int rx = atoi(argv[4]), ry = atoi(argv[5]), rw = atoi(argv[6]), rh = atoi(argv[7]);
    int taps = 20;
    double gap = 300, rate = 60, timeout = 1000;
    for (int i = 8; i + 1 < argc; i += 2) {
        if (!strcmp(argv[i], "--taps")) taps = atoi(argv[i + 1]);
        else if (!strcmp(argv[i], "--gap-ms")) gap = atof(argv[i + 1]);
        else if (!strcmp(argv[i], "--rate")) rate = atof(argv[i + 1]);
        else if (!strcmp(argv[i], "--timeout-ms")) timeout = atof(argv[i + 1]);
        else { fprintf(stderr, "tap-pixels: unknown option %s\n", argv[i]); return 2; }
    }
    Display *display = XOpenDisplay(NULL);
    if (!display) { fprintf(stderr, "tap-pixels: cannot open the display (is DISPLAY set?)\n"); return 2; }
    XWindowAttributes attributes;
    if (!XGetWindowAttributes(display, window, &attributes)) { fprintf(stderr, "tap-pixels: no window %lu\n", window); return 2; }
    int root_x, root_y;
    Window child;
    XTranslateCoordinates(display, window, attributes.root, x, y, &root_x, &root_y, &child);

    XImage *before = XGetImage(display, window, rx, ry, rw, rh, AllPlanes, ZPixmap);
    if (!before) { fprintf(stderr, "tap-pixels: cannot read the region %dx%d+%d+%d\n", rw, rh, rx, ry); return 2; }
    XImage *after = XGetImage(display, window, rx, ry, rw, rh, AllPlanes, ZPixmap);
    size_t bytes = (size_t)before->bytes_per_line * rh;
    double frame = 1000 / rate, polls = 0, polling = 0;
    int missed = 0;
    XTestFakeMotionEvent(display, -1, root_x, root_y, 0);
    XSync(display, False);
    for (int tap = 0; tap < taps; tap++) {
        sleep_ms(gap);
        XGetSubImage(display, window, rx, ry, rw, rh, AllPlanes, ZPixmap, before, 0, 0);
        XTestFakeButtonEvent(display, 1, True, 0);
        XTestFakeButtonEvent(display, 1, False, 0);
        XSync(display, False);
        double released = now_ms(), seen = -1;
        while (now_ms() - released < timeout) {
            double p = now_ms();
            XGetSubImage(display, window, rx, ry, rw, rh, AllPlanes, ZPixmap, after, 0, 0);
            polling += now_ms() - p;
            polls++;
            if (memcmp(before->data, after->data, bytes)) { seen = now_ms(); break; }
        }
        if (seen < 0) { missed++; continue; }
        double ms = seen - released;
        printf("tap-pixels-ms %.3f frames %d\n", ms, (int)ceil(ms / frame));
        fflush(stdout);
    }
    fprintf(stderr, "tap-pixels: %d taps, %d unseen within %.0f ms, %.3f ms a read\n", taps, missed, timeout, polls ? polling / polls : 0);
    XCloseDisplay(display);
    return missed == taps ? 1 : 0;
}
