/* first-pixels: when a program's first frame reaches the X server. Waits for the next top-level window to be mapped,
 * reads a square at its middle at once, then reads it again until its pixels change (the first present), and prints
 * "first-pixels-unix-ms T" (Unix time in ms, as run.sh takes the start). Prints "ready" once it listens, so that the
 * program is started only then.
 *
 *   first-pixels [--timeout-ms T]
 *
 * A window the program presents into before the first read is missed (exit 1, nothing printed), never timed wrong.
 * Built by bench/run.sh with cc; needs only libX11. */
#include <X11/Xlib.h>
#include <X11/Xutil.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <time.h>

/* A read of a window that is not viewable yet (just mapped, or a window SDL maps and unmaps on its way) fails with
 * BadMatch: it is read again rather than ending the program. */
static int failed;
static int note_error(Display *display, XErrorEvent *error) {
    (void)display;
    (void)error;
    failed = 1;
    return 0;
}

static double clock_ms(clockid_t clock) {
    struct timespec t;
    clock_gettime(clock, &t);
    return t.tv_sec * 1e3 + t.tv_nsec / 1e6;
}

int main(int argc, char **argv) {
    double timeout = 10000;
    for (int i = 1; i + 1 < argc; i += 2) {
        if (!strcmp(argv[i], "--timeout-ms")) timeout = atof(argv[i + 1]);
        else { fprintf(stderr, "first-pixels: unknown option %s\n", argv[i]); return 2; }
    }
    Display *display = XOpenDisplay(NULL);
    if (!display) { fprintf(stderr, "first-pixels: cannot open the display (is DISPLAY set?)\n"); return 2; }
    XSetErrorHandler(note_error);
    XSelectInput(display, DefaultRootWindow(display), SubstructureNotifyMask);
    XSync(display, False);
    printf("ready\n");
    fflush(stdout);

    double start = clock_ms(CLOCK_MONOTONIC);
    Window window = 0;
    while (!window) {
        if (clock_ms(CLOCK_MONOTONIC) - start > timeout) { fprintf(stderr, "first-pixels: no window mapped\n"); return 1; }
        if (!XPending(display)) {
            struct timespec t = {0, 100000};
            nanosleep(&t, NULL);
            continue;
        }
        XEvent event;
        XNextEvent(display, &event);
        if (event.type == MapNotify && !event.xmap.override_redirect) window = event.xmap.window;
    }
    XWindowAttributes attributes;
    if (!XGetWindowAttributes(display, window, &attributes)) { fprintf(stderr, "first-pixels: the window went\n"); return 1; }
    int side = attributes.width < 32 || attributes.height < 32 ? 1 : 32;
    int x = attributes.width / 2 - side / 2, y = attributes.height / 2 - side / 2;
    XImage *first = NULL, *now = NULL;
    while (clock_ms(CLOCK_MONOTONIC) - start < timeout) {
        failed = 0;
        XImage *image = XGetImage(display, window, x, y, side, side, AllPlanes, ZPixmap);
        XSync(display, False);
        if (failed || !image) {
            if (image) XDestroyImage(image);
            continue;
        }
        if (!first) {
            first = image;
            continue;
        }
        now = image;
        if (memcmp(first->data, now->data, (size_t)first->bytes_per_line * side)) {
            printf("first-pixels-unix-ms %.1f\n", clock_ms(CLOCK_REALTIME));
            return 0;
        }
        XDestroyImage(now);
    }
    fprintf(stderr, "first-pixels: the window's middle did not change\n");
    return 1;
}
