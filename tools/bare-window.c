// The start-up floor: a bare native program that opens the window as the game does on Linux (the same
// raylib, 1280x720, vertical sync, resizable, no samples: the game antialiases in a picture of its own),
// clears one frame, shows it and closes. Its first frame is what the window alone costs; tools/startup.sh
// runs it beside the game's builds (name it floor-...). BARE_WINDOW_MSAA=1 asks the window for 4 samples,
// as the game did before (and still does on Windows and macOS).
//   cc -O2 -o bare-window tools/bare-window.c -ldl
//   RAYLIB=dist/PrimalArena-linux-x64/libraylib.so PRIMAL_STARTUP_TIMES=$(date +%s%N) ./bare-window
// With PRIMAL_STARTUP_TIMES holding the launcher's Unix time in nanoseconds it prints, as the game does,
// "startup ms: window N, first frame N" counted from then.
#include <dlfcn.h>
#include <stdio.h>
#include <stdlib.h>
#include <time.h>

static double since(long long zero) {
  struct timespec t;
  clock_gettime(CLOCK_REALTIME, &t);
  return ((long long)t.tv_sec * 1000000000LL + t.tv_nsec - zero) / 1e6;
}

int main(void) {
  const char *given = getenv("PRIMAL_STARTUP_TIMES");
  long long zero = given ? atoll(given) : 0;
  const char *path = getenv("RAYLIB");
  void *rl = dlopen(path ? path : "dist/PrimalArena-linux-x64/libraylib.so", RTLD_NOW);
  if (!rl) { fprintf(stderr, "bare-window: %s\n", dlerror()); return 1; }
  void (*setTraceLogLevel)(int) = (void (*)(int))dlsym(rl, "SetTraceLogLevel");
  void (*setConfigFlags)(unsigned) = (void (*)(unsigned))dlsym(rl, "SetConfigFlags");
  void (*initWindow)(int, int, const char *) = (void (*)(int, int, const char *))dlsym(rl, "InitWindow");
  void (*beginDrawing)(void) = (void (*)(void))dlsym(rl, "BeginDrawing");
  void (*clearBackground)(unsigned) = (void (*)(unsigned))dlsym(rl, "ClearBackground");
  void (*endDrawing)(void) = (void (*)(void))dlsym(rl, "EndDrawing");
  void (*closeWindow)(void) = (void (*)(void))dlsym(rl, "CloseWindow");
  if (!setTraceLogLevel || !setConfigFlags || !initWindow || !beginDrawing || !clearBackground || !endDrawing || !closeWindow) {
    fprintf(stderr, "bare-window: not the raylib it expects\n");
    return 1;
  }
  setTraceLogLevel(4); // warnings and worse
  const char *msaa = getenv("BARE_WINDOW_MSAA");
  setConfigFlags(0x40 | 0x04 | (msaa && *msaa == '1' ? 0x20 : 0)); // vertical sync, resizable, [MSAA 4x]
  initWindow(1280, 720, "bare window");
  double window = since(zero);
  beginDrawing();
  clearBackground(0xff302820u); // the game's clear colour, as RGBA bytes
  endDrawing();
  double first = since(zero);
  if (zero) fprintf(stderr, "startup ms: window %.0f, first frame %.0f\n", window, first);
  closeWindow();
  return 0;
}
