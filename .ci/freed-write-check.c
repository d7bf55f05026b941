// A preload for hunting native heap corruption in a window process: blocks handed to free() are filled
// with 0xA5 and held back (the last RING of them) instead of being freed; when a block leaves the hold its
// fill is checked, and any byte written after the free is reported on stderr with its offsets and bytes
// and the library (and offset) that freed it. A count is printed when the process ends. Only blocks of
// at most FREED_WRITE_MAX bytes (default 1024) are held.
//
// With FREED_WRITE_WIDEN=N the software GL driver's rasterizer threads ("llvmpipe-*") sleep N
// microseconds before each condition broadcast: inside the driver's fence signal that is the gap between
// the fence counting as done and its mutex being released, so a fence freed in that gap would be caught.
//
//   gcc -O2 -shared -fPIC -o /tmp/freed-write-check.so .ci/freed-write-check.c -ldl -lpthread
//   LD_PRELOAD=/tmp/freed-write-check.so xvfb-run -a src/App/bin/Release/net10.0/dkgame --scene DKOffice
//     --input tests/input/replay-walk.txt --frames 4000 --data-dir "$(mktemp -d)" --network offline
// (one command line), or the same preload (with FREED_WRITE_LOG=FILE) in front of `xvfb-run -a dotnet test tests/Desktop.Tests ...`.
#define _GNU_SOURCE
#include <dlfcn.h>
#include <fcntl.h>
#include <malloc.h>
#include <pthread.h>
#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <sys/prctl.h>
#include <unistd.h>

#define RING 8192

extern void __libc_free(void *);

static void *s_held[RING];
static void *s_freedBy[RING];
static int s_next;
static pthread_mutex_t s_lock = PTHREAD_MUTEX_INITIALIZER;
static long s_frees, s_written, s_widened;
static long s_max = -1;

// Reports go to stderr, or appended to the file FREED_WRITE_LOG names (a test host's stderr is not shown).
static void say(const char *line)
{
    const char *file = getenv("FREED_WRITE_LOG");
    int fd = file ? open(file, O_WRONLY | O_APPEND | O_CREAT, 0644) : 2;
    if (fd < 0) fd = 2;
    write(fd, line, strlen(line));
    if (fd != 2) close(fd);
}

static void check(void *p, void *freedBy)
{
    unsigned char *b = p;
    size_t n = malloc_usable_size(p);
    long first = -1, last = -1;
    for (size_t i = 0; i < n; i++)
        if (b[i] != 0xA5)
        {
            if (first < 0) first = (long)i;
            last = (long)i;
        }
    if (first < 0) return;
    s_written++;
    char line[600];
    int len = snprintf(line, sizeof line, "freed-write: block %p (%zu bytes) written after free at bytes %ld..%ld:", p, n, first, last);
    for (long i = first; i <= last && len < 450; i++) len += snprintf(line + len, sizeof line - len, " %02x", b[i]);
    Dl_info info;
    if (dladdr(freedBy, &info) && info.dli_fname)
        len += snprintf(line + len, sizeof line - len, " | freed from %s+0x%lx", info.dli_fname, (unsigned long)((char *)freedBy - (char *)info.dli_fbase));
    snprintf(line + len, sizeof line - len, " (process %d)\n", (int)getpid());
    say(line);
}

void free(void *p)
{
    if (!p) return;
    if (s_max < 0)
    {
        const char *m = getenv("FREED_WRITE_MAX");
        s_max = m ? atol(m) : 1024;
    }
    size_t n = malloc_usable_size(p);
    if ((long)n > s_max)
    {
        __libc_free(p);
        return;
    }
    void *freedBy = __builtin_return_address(0);
    memset(p, 0xA5, n);
    pthread_mutex_lock(&s_lock);
    s_frees++;
    void *old = s_held[s_next], *oldBy = s_freedBy[s_next];
    s_held[s_next] = p;
    s_freedBy[s_next] = freedBy;
    s_next = (s_next + 1) % RING;
    if (old) check(old, oldBy);
    pthread_mutex_unlock(&s_lock);
    if (old) __libc_free(old);
}

int pthread_cond_broadcast(pthread_cond_t *c)
{
    static int (*real)(pthread_cond_t *);
    static long widen = -1;
    if (!real) real = (int (*)(pthread_cond_t *))dlsym(RTLD_NEXT, "pthread_cond_broadcast");
    if (widen < 0)
    {
        const char *w = getenv("FREED_WRITE_WIDEN");
        widen = w ? atol(w) : 0;
    }
    if (widen > 0)
    {
        char name[32] = { 0 };
        prctl(PR_GET_NAME, name);
        if (strncmp(name, "llvmpipe-", 9) == 0)
        {
            __atomic_add_fetch(&s_widened, 1, __ATOMIC_RELAXED);
            usleep((useconds_t)widen);
        }
    }
    return real(c);
}

__attribute__((destructor)) static void report(void)
{
    char line[200];
    snprintf(line, sizeof line, "freed-write: process %d: %ld blocks held after free, %ld written after free, %ld broadcasts widened\n", (int)getpid(), s_frees, s_written, s_widened);
    say(line);
}
