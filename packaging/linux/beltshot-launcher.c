/*
 * The installed game's command (/usr/games/beltshot) on Linux: the watching parent of the window, without a
 * .NET runtime of its own to start first (that start was a tenth of the game's whole start-up).
 *
 * Raylib's window layer dies of a segmentation fault inside InitWindow when the X server fails it; the game
 * (WindowProcess) guards against that by running the window in a child and starting it again. This launcher
 * runs that child straight away, with the same file the child creates once its window is open
 * (BELTSHOT_WINDOW_READY_FILE), the player's start time (BELTSHOT_LAUNCHED_AT) and the watcher's process id
 * (BELTSHOT_WATCHER_PID, by which the child follows its watcher when it goes away); SIGTERM and SIGINT sent
 * to it are passed on to the child, and it waits for the child's end. The child's exit code is handed on, but
 * a child that dies of a signal before its window was open is followed by
 * the game's own watching parent (the program started without the ready file), which waits, tries again and
 * reports as it always does. Runs that open no window (--headless, --help, --version, --write-...) go
 * straight to the program.
 */
#define _GNU_SOURCE
#include <errno.h>
#include <libgen.h>
#include <limits.h>
#include <signal.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <sys/wait.h>
#include <time.h>
#include <unistd.h>

static volatile pid_t child = 0;

/* SIGTERM and SIGINT to the command are meant for the game: the child closes its window as the player would. */
static void pass_on(int signal)
{
    if (child > 0) kill(child, signal);
}

static const char *const unwatched[] = {"--headless", "--help", "-h", "--version", "--write-sounds", "--write-icons"};

int main(int argc, char **argv)
{
    char self[PATH_MAX];
    ssize_t length = readlink("/proc/self/exe", self, sizeof self - 1);
    if (length <= 0) {
        perror("beltshot: cannot find the game");
        return 1;
    }
    self[length] = '\0';
    char game[PATH_MAX];
    if (snprintf(game, sizeof game, "%s/Beltshot", dirname(self)) >= (int)sizeof game) {
        fputs("beltshot: the game's path is too long\n", stderr);
        return 1;
    }
    argv[0] = game;

    int watched = getenv("BELTSHOT_WINDOW_READY_FILE") == NULL;
    for (int i = 1; i < argc && watched; i++)
        for (size_t u = 0; u < sizeof unwatched / sizeof *unwatched; u++)
            if (strcmp(argv[i], unwatched[u]) == 0) watched = 0;
    if (!watched) {
        execv(game, argv);
        perror("beltshot: cannot start the game");
        return 1;
    }

    if (getenv("BELTSHOT_LAUNCHED_AT") == NULL) {
        struct timespec now;
        clock_gettime(CLOCK_REALTIME, &now);
        char ms[32];
        snprintf(ms, sizeof ms, "%lld", (long long)now.tv_sec * 1000 + now.tv_nsec / 1000000);
        setenv("BELTSHOT_LAUNCHED_AT", ms, 1);
    }
    const char *temporary = getenv("TMPDIR");
    char ready[PATH_MAX];
    snprintf(ready, sizeof ready, "%s/beltshot-window-%d-launcher.ready", temporary && *temporary ? temporary : "/tmp", (int)getpid());

    child = fork();
    if (child < 0) {
        perror("beltshot: cannot start the game");
        return 1;
    }
    if (child == 0) {
        char watcher[32];
        snprintf(watcher, sizeof watcher, "%d", (int)getppid());
        setenv("BELTSHOT_WINDOW_READY_FILE", ready, 1);
        setenv("BELTSHOT_WATCHER_PID", watcher, 1);
        execv(game, argv);
        perror("beltshot: cannot start the game");
        _exit(127);
    }
    struct sigaction passing;
    memset(&passing, 0, sizeof passing);
    passing.sa_handler = pass_on;
    sigemptyset(&passing.sa_mask);
    passing.sa_flags = SA_RESTART;
    sigaction(SIGTERM, &passing, NULL);
    sigaction(SIGINT, &passing, NULL);
    int status;
    while (waitpid(child, &status, 0) < 0)
        if (errno != EINTR) {
            perror("beltshot: lost the game");
            return 1;
        }
    int opened = access(ready, F_OK) == 0;
    unlink(ready);
    int code = WIFSIGNALED(status) ? 128 + WTERMSIG(status) : WEXITSTATUS(status);
    /* 128 + the signal, as WindowProcess reads it: a segmentation fault, an abort or a bus error. */
    int crashed = code == 139 || code == 134 || code == 135;
    if (opened || !crashed) return code;

    fprintf(stderr, "beltshot: the window layer crashed (exit code %d) while opening the window; trying again\n", code);
    struct timespec pause = {0, 250 * 1000 * 1000};
    nanosleep(&pause, NULL);
    execv(game, argv);
    perror("beltshot: cannot start the game");
    return 1;
}
